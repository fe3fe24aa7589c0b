namespace Lumeno.Client.Core.Logger;

/// <summary>A logger for one category. Levels use the standard scale: Trace 0 up to None 6.</summary>
public interface ICategoryLogger
{
    bool IsEnabled(int level);

    /// <summary>Writes the text form of <paramref name="state"/> when <paramref name="level"/> is enabled.</summary>
    void Log<TState>(int level, TState state, Exception? exception = null);
}
