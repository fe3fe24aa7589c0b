using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.RootScope;

/// <summary>
/// Bounds one outside SDK's initialisation so that it cannot hold the start-up: a failure is
/// logged, a wait longer than the time-out is abandoned with a warning (the initialisation runs
/// on and a late failure is still logged), and a cancelled start-up ends the wait quietly. In
/// every case the caller goes on as if the initialisation had finished.
/// </summary>
public static class StartupGuard
{
    public const float TimeoutSeconds = 10f;

    public static async ValueTask RunAsync(string what, Func<CancellationToken, ValueTask> initialize, IFenrookLogger logger, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(initialize);
        ArgumentNullException.ThrowIfNull(logger);
        Task running;
        try
        {
            running = initialize(cancellationToken).AsTask();
        }
        catch (Exception e)
        {
            LogFailure(what, e, logger, cancellationToken);
            return;
        }

        // Looked at once a frame: the wait needs nothing but the frame loop, and a silent SDK costs one check a frame.
        var clock = (GameEngine.Current ?? throw new InvalidOperationException("No engine is running.")).Time;
        double deadline = clock.UnscaledTimeAsDouble + TimeoutSeconds;
        while (!running.IsCompleted)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                Observe(running, what, logger, cancellationToken);
                return;
            }

            if (clock.UnscaledTimeAsDouble >= deadline)
            {
                logger.LogWarning($"{what} initialisation did not finish within {TimeoutSeconds:0} s; the start-up goes on without waiting for it.");
                Observe(running, what, logger, cancellationToken);
                return;
            }

            try
            {
                await FrameTask.Yield(cancellationToken);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                Observe(running, what, logger, cancellationToken);
                return;
            }
        }

        try
        {
            await running.ConfigureAwait(true);
        }
        catch (Exception e)
        {
            LogFailure(what, e, logger, cancellationToken);
        }
    }

    /// <summary>The synchronous form, for an SDK started by a plain call.</summary>
    public static void Run(string what, Action initialize, IFenrookLogger logger)
    {
        ArgumentNullException.ThrowIfNull(initialize);
        ArgumentNullException.ThrowIfNull(logger);
        try
        {
            initialize();
        }
        catch (Exception e)
        {
            LogFailure(what, e, logger, CancellationToken.None);
        }
    }

    /// <summary>A late failure of an abandoned initialisation is still logged.</summary>
    private static void Observe(Task running, string what, IFenrookLogger logger, CancellationToken cancellationToken) =>
        running.ContinueWith(t => LogFailure(what, t.Exception!.GetBaseException(), logger, cancellationToken),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default).Forget();

    private static void LogFailure(string what, Exception e, IFenrookLogger logger, CancellationToken cancellationToken)
    {
        if (e is OperationCanceledException && cancellationToken.IsCancellationRequested)
        {
            return;
        }

        logger.LogError($"{what} initialisation failed; the start-up goes on without it: {e.GetType().Name}: {e.Message}");
    }
}
