/*
 * Counts navigation updates and makes each last a set number of frames.
 */
using Fenrook.Battle.Commands;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeNavigation : IBattleNavigationSurface
{
    public int Updates { get; private set; }

    public int Frames { get; set; } = 1;

    public async Task UpdateNavigationAsync(CancellationToken cancellationToken)
    {
        // Counted before the wait, so a cancelled update is included.
        Updates++;
        await FrameTask.DelayFrames(Frames, cancellationToken: cancellationToken);
    }
}
