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

        if (!running.IsCompleted)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            var expiry = FrameTask.Delay(TimeoutSeconds, DelayClock.Unscaled, FramePhase.Update, timeout.Token).AsTask();
            var first = await Task.WhenAny(running, expiry).ConfigureAwait(true);
            await timeout.CancelAsync().ConfigureAwait(true);
            if (!ReferenceEquals(first, running))
            {
                if (!cancellationToken.IsCancellationRequested)
                {
                    logger.LogWarning($"{what} initialisation did not finish within {TimeoutSeconds:0} s; the start-up goes on without waiting for it.");
                }

                running.ContinueWith(t => LogFailure(what, t.Exception!.GetBaseException(), logger, cancellationToken),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default).Forget();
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

    private static void LogFailure(string what, Exception e, IFenrookLogger logger, CancellationToken cancellationToken)
    {
        if (e is OperationCanceledException && cancellationToken.IsCancellationRequested)
        {
            return;
        }

        logger.LogError($"{what} initialisation failed; the start-up goes on without it: {e.GetType().Name}: {e.Message}");
    }
}
