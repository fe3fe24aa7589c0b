/*
 * Notes the two squad set-up steps in the shared SetupCalls, and samples the current level at the
 * moment the slot views are initialized.
 */
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>Stands for the squads: notes its calls and whether the current level was set by then.</summary>
internal sealed class FakeSquadService(SetupCalls calls, LevelSelectionService levels) : ISquadSetup
{
    public bool LevelSetAtSlotViews { get; private set; }

    public Func<CancellationToken, Task>? PreSpawn { get; set; }

    public void InitializeSlotViews()
    {
        LevelSetAtSlotViews = levels.CurrentLevel.IsAlive();
        calls.Order.Add("slot views");
    }

    public async Task SpawnPreSpawnedSquadsAsync(CancellationToken cancellationToken)
    {
        calls.Order.Add("pre-spawn");
        // A test's callback replaces the default wait altogether; without one the step still takes
        // a frame, so callers meet a truly asynchronous step.
        if (PreSpawn is not null)
        {
            await PreSpawn(cancellationToken);
            return;
        }

        await FrameTask.NextFrame(cancellationToken);
    }
}
