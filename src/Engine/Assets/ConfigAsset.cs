namespace Fenrook.Engine;

/// <summary>
/// Base of authored config assets. The catalog fills in the name (the file name), the address and
/// the GUID when it loads the asset; the config's own data lives in private `_camelCase` fields.
/// </summary>
public abstract class ConfigAsset
{
    /// <summary>The asset's name: its file name without the extension.</summary>
    public string Name { get; internal set; } = string.Empty;

    /// <summary>The path under content/ without the extension, with '/' between folders.</summary>
    public string Address { get; internal set; } = string.Empty;

    /// <summary>The stable identifier that other assets refer to this one by (32 lowercase hex digits).</summary>
    public string Guid { get; internal set; } = string.Empty;

    public override string ToString() => Name;
}
