/*
 * Serves one level config for its whole life, visible to tests as the concrete type so they can
 * edit it mid-run, and counts wins.
 */
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeLevelSource(FakeLevelConfig? config = null) : IBattleLevelSource
{
    public FakeLevelConfig Config { get; } = config ?? new FakeLevelConfig();

    public IBattleLevelConfig? CurrentLevelConfig => Config;

    public bool TerrainMeshJobScheduled { get; set; }

    public IReadOnlyList<object> PlayerSquadSpawnPoints { get; } = [];

    public IReadOnlyList<object> EnemySquadSpawnPoints { get; } = [];

    public int LevelsWon { get; private set; }

    public void ProcessLevelWon() => LevelsWon++;
}
