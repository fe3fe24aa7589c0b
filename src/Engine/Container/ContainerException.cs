namespace Fenrook.Engine;

/// <summary>A registration that cannot be resolved: missing, cyclic or not buildable.</summary>
public class ContainerException : Exception
{
    public ContainerException()
    {
    }

    public ContainerException(string message)
        : base(message)
    {
    }

    public ContainerException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
