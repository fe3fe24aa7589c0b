using Fenrook.Battle;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>A battle flow that lasts a while and ends as scripted; a win advances the level as the real flow does.</summary>
internal sealed class ScriptedBattleFlow(BattleScript script, LevelSelectionService? levels) : IBattleFlow
{
    public bool Disposed { get; private set; }

    public async Task<bool> ExecuteBattleLogicAsync(CancellationToken cancellationToken)
    {
        script.Runs++;
        script.Started?.Invoke();
        if (script.Failure is { } failure)
        {
            throw failure;
        }

        await FrameTask.Delay(script.Seconds, cancellationToken);
        script.BeforeReturn?.Invoke();
        bool won = script.Results.Count > 0 ? script.Results.Dequeue() : false;
        if (won)
        {
            levels?.ProcessLevelWon();
        }

        return won;
    }

    public void Dispose()
    {
        Disposed = true;
        script.Disposals++;
    }
}
