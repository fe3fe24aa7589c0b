namespace Fenrook.Logging;

/// <summary>
/// The game's logger factory: every service takes a logger for its own class from it. Not to be
/// confused with the SDK's factory of the same short name.
/// </summary>
public interface ILoggerFactory
{
    /// <summary>A new logger whose lines start with the simple name of T.</summary>
    IFenrookLogger Create<T>();
}
