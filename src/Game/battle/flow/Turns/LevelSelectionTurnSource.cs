/*
 * Gives the turns a view of the selected level that follows the selection service, since the level
 * is asked for again on each read. Only the rules wrapper is cached, keyed by the config it was
 * made for.
 */
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle;

/// <summary>The level selection as the turns read it: the chosen level's rules, its terrain's collider job, the level-won step.</summary>
public sealed class LevelSelectionTurnSource : IBattleLevelSource
{
    private readonly LevelSelectionService _levelSelectionService;
    /// <summary>
    /// The config that _rules was built from; the two change together.
    /// </summary>
    private LevelConfig? _rulesOf;
    private LevelConfigRules? _rules;

    public LevelSelectionTurnSource(LevelSelectionService levelSelectionService)
    {
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
    }

    public IBattleLevelConfig? CurrentLevelConfig
    {
        get
        {
            var config = _levelSelectionService.CurrentLevelConfig;
            // Compared by reference, so choosing another config rebuilds the rules and repeated
            // reads return one object. Before any level is chosen both sides are null, and the
            // null _rules is returned.
            if (!ReferenceEquals(config, _rulesOf))
            {
                _rulesOf = config;
                _rules = config is null ? null : new LevelConfigRules(config);
            }

            return _rules;
        }
    }

    /// <summary>
    /// Checks run left to right and stop at the first false, so the terrain is read only on a live
    /// level. A terrain of another type counts as no job.
    /// </summary>
    public bool TerrainMeshJobScheduled =>
        _levelSelectionService.CurrentLevel.IsAlive()
        && _levelSelectionService.CurrentLevel.TerrainView is FenrookTerrainView terrain
        && terrain.IsAlive()
        && terrain.MeshJobScheduled;

    public IReadOnlyList<object> PlayerSquadSpawnPoints => SpawnPoints(true);

    public IReadOnlyList<object> EnemySquadSpawnPoints => SpawnPoints(false);

    public void ProcessLevelWon() => _levelSelectionService.ProcessLevelWon();

    /// <summary>
    /// Builds a new list per call, empty when there is no live level.
    /// </summary>
    private List<object> SpawnPoints(bool player)
    {
        var level = _levelSelectionService.CurrentLevel;
        if (!level.IsAlive())
        {
            return [];
        }

        return [.. player ? level.PlayerSquadSpawnPoints : level.EnemySquadSpawnPoints];
    }
}
