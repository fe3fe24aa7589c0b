using Fenrook.Engine;
using Fenrook.RootScope;

namespace Fenrook.Game.Tests.Startup;

/// <summary>Runs a "battle" of a few seconds, then raises battle ended once, as the real battle will.</summary>
internal sealed class StubBattleEntryPoint(IApplicationEventsService applicationEventsService) : IAsyncStartable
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
