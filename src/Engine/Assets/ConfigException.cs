namespace Fenrook.Engine;

/// <summary>A config that cannot be read: names the file and, when known, the field.</summary>
public sealed class ConfigException : Exception
{
    public ConfigException()
    {
    }

    public ConfigException(string message)
        : base(message)
    {
    }

    public ConfigException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ConfigException(string file, string? field, string reason, Exception? innerException = null)
        : base(Describe(file, field, reason), innerException)
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    /// <summary>The file (or source) that failed.</summary>
    public string File { get; } = string.Empty;

    /// <summary>The JSON path of the field that failed, or null when the file as a whole is at fault.</summary>
    public string? Field { get; }

    public string Reason { get; } = string.Empty;

    private static string Describe(string file, string? field, string reason) =>
        string.IsNullOrEmpty(field)
            ? $"Config '{file}': {reason}"
            : $"Config '{file}', field '{field}': {reason}";
}

/// <summary>An asset that the catalog does not hold.</summary>
public sealed class AssetNotFoundException : Exception
{
    public AssetNotFoundException()
    {
    }

    public AssetNotFoundException(string message)
        : base(message)
    {
    }

    public AssetNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>Raised inside the reader with a path relative to where it was thrown; the catalog adds the file.</summary>
internal sealed class ConfigFieldException : Exception
{
    public ConfigFieldException(string path, string reason)
        : base(reason)
    {
        FieldPath = path;
    }

    public string FieldPath { get; }
}
