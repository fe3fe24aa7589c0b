namespace Fenrook.Ids;

/// <summary>Marks a field that holds identifiers of the given database folder (authoring aid).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class IdDatabaseAttribute : Attribute
{
    private readonly string _path;

    public IdDatabaseAttribute(string path) => _path = path;

    public string Path => _path;
}
