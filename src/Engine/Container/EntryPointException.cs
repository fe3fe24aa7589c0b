namespace Fenrook.Engine;

/// <summary>What the container logs when an entry point (or a single it disposes) throws: the type, the call and the cause.</summary>
public sealed class EntryPointException : Exception
{
    public EntryPointException()
    {
    }

    public EntryPointException(string message)
        : base(message)
    {
    }

    public EntryPointException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    internal EntryPointException(Type type, string call, Exception innerException)
        : base($"{TypeNames.Of(type)}.{call} failed: {innerException.Message}", innerException)
    {
        EntryPointType = type;
        Call = call;
    }

    /// <summary>The type of the object that threw.</summary>
    public Type? EntryPointType { get; }

    /// <summary>The call that threw: Initialize, StartAsync, Tick, LateTick, FixedTick or Dispose.</summary>
    public string? Call { get; }

    internal static void Log(Type type, string call, Exception exception) =>
        ConsoleLog.Exception(new EntryPointException(type, call, exception));
}
