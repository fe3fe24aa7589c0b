/*
 * Maps named log calls onto the logger's numeric Log, with levels running from 1 for debug to 5
 * for critical. The five log methods share Write, which passes state and exception on unchanged.
 */
namespace Lumeno.Client.Core.Logger;

/// <summary>Logging at fixed levels. The logger itself decides whether the level is enabled.</summary>
public static class CategoryLoggerExtensions
{
    public static void LogDebug<T>(this ICategoryLogger logger, T state, Exception? exception = null) => Write(logger, 1, state, exception);

    public static void LogInfo<T>(this ICategoryLogger logger, T state, Exception? exception = null) => Write(logger, 2, state, exception);

    public static void LogWarning<T>(this ICategoryLogger logger, T state, Exception? exception = null) => Write(logger, 3, state, exception);

    public static void LogError<T>(this ICategoryLogger logger, T state, Exception? exception = null) => Write(logger, 4, state, exception);

    public static void LogCritical<T>(this ICategoryLogger logger, T state, Exception? exception = null) => Write(logger, 5, state, exception);

    /// <summary>
    /// Lets a caller skip building a costly state: an argument to LogDebug is evaluated before the
    /// call, even when level 1 is off.
    /// </summary>
    public static bool IsDebugEnabled(this ICategoryLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        return logger.IsEnabled(1);
    }

    private static void Write<T>(ICategoryLogger logger, int level, T state, Exception? exception)
    {
        // An extension method can be called on a null receiver, so the check names the argument
        // instead of failing inside the call.
        ArgumentNullException.ThrowIfNull(logger);
        logger.Log(level, state, exception);
    }
}
