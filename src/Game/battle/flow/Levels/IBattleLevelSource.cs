namespace Fenrook.Levels;

/// <summary>What the battle's turns ask of the level selection: the level's rules and terrain, and the level-won step.</summary>
public interface IBattleLevelSource
{
    IBattleLevelConfig? CurrentLevelConfig { get; }

    /// <summary>True while the current level's terrain has an edit waiting or its collider job running.</summary>
    bool TerrainMeshJobScheduled { get; }

    IReadOnlyList<object> PlayerSquadSpawnPoints { get; }

    IReadOnlyList<object> EnemySquadSpawnPoints { get; }

    void ProcessLevelWon();
}
