using Fenrook.Engine;

namespace Fenrook.Ids;

/// <summary>
/// Base of identifier assets (characters, levels, matchmaking entries). An identifier's text form
/// is its asset's name; compared as objects, the same asset is the same identifier.
/// </summary>
public abstract class Id : ConfigAsset
{
    /// <summary>Prefix of the authoring menu entry for new identifiers.</summary>
    public const string MenuName = "Ids/";

    /// <summary>Folder of the identifier assets under content/.</summary>
    public const string DatabaseRootPath = "ids";

    // Authored, but the code reads the asset's name instead.
    private readonly string _name = string.Empty;

    /// <summary>The authored name field, which the game does not use.</summary>
    internal string AuthoredName => _name;

    public override string ToString() => Name;
}
