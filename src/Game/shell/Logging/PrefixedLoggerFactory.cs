namespace Fenrook.Logging;

/// <summary>Makes a fresh <see cref="PrefixedFenrookLogger{T}"/> on every call; callers keep theirs.</summary>
public sealed class PrefixedLoggerFactory : ILoggerFactory
{
    public IFenrookLogger Create<T>() => new PrefixedFenrookLogger<T>();
}
