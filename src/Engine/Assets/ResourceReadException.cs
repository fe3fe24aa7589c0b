namespace Fenrook.Engine;

/// <summary>A packaged resource that is there but cannot be read.</summary>
public sealed class ResourceReadException : IOException
{
    public ResourceReadException()
    {
    }

    public ResourceReadException(string message)
        : base(message)
    {
    }

    public ResourceReadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
