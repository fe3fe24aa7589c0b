using Fenrook.Engine;

namespace Fenrook.RootScope;

/// <summary>Runs a "battle" of a few seconds, then raises battle ended once, as the real battle will.</summary>
public sealed class PlaceholderBattleEntryPoint(IApplicationEventsService applicationEventsService) : IAsyncStartable
{
    public const float BattleSeconds = 3f;

    private readonly IApplicationEventsService _applicationEventsService =
        applicationEventsService ?? throw new ArgumentNullException(nameof(applicationEventsService));

    public async Task StartAsync(CancellationToken cancellation)
    {
        await FrameTask.Delay(BattleSeconds, cancellation);
        if (cancellation.IsCancellationRequested)
        {
            return;
        }

        _applicationEventsService.InvokeBattleEnded();
    }
}
