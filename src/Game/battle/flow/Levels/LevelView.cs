using Fenrook.Battle.Parallax;
using Fenrook.Battle.Props;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Levels;

/// <summary>The root component of a level object: its identifier, terrain, background, the spawn points of both sides and the props.</summary>
public sealed class LevelView : Component
{
    private LevelId? _levelId;
    private IFenrookTerrainView? _terrainView;
    private ParallaxView? _parallaxView;
    private List<SpawnPointConfig> _playerSquadSpawnPoints = [];
    private List<SpawnPointConfig> _enemySquadSpawnPoints = [];
    private PropView[] _props = [];

    public LevelId? LevelId => _levelId;

    /// <summary>
    /// The authored terrain view; when it was left out, the first one among the object and its
    /// active children, kept for later reads (the fallback is an authoring error and says so once).
    /// </summary>
    public IFenrookTerrainView? TerrainView
    {
        get
        {
            if (IsSet(_terrainView))
            {
                return _terrainView;
            }

            _terrainView = SceneObject.GetComponentInChildren<IFenrookTerrainView>();
            if (_terrainView is not null)
            {
                ConsoleLog.Error("Terrain was not referenced in level '" + SceneObject.Name + "', but found in children");
            }

            return _terrainView;
        }
    }

    public ParallaxView? ParallaxView => _parallaxView;

    /// <summary>The list index is the player's slot number.</summary>
    public IReadOnlyList<SpawnPointConfig> PlayerSquadSpawnPoints => _playerSquadSpawnPoints;

    /// <summary>The list index is the enemy's slot number.</summary>
    public IReadOnlyList<SpawnPointConfig> EnemySquadSpawnPoints => _enemySquadSpawnPoints;

#pragma warning disable CA1819 // The prop service takes the authored array as it is.
    public PropView[] Props => _props;
#pragma warning restore CA1819

    /// <summary>Sets the authored fields; level builders call it on the template's root.</summary>
    public void Author(
        LevelId? levelId,
        IFenrookTerrainView? terrainView,
        IEnumerable<SpawnPointConfig> playerSquadSpawnPoints,
        IEnumerable<SpawnPointConfig> enemySquadSpawnPoints,
        IEnumerable<PropView>? props = null,
        ParallaxView? parallaxView = null)
    {
        ArgumentNullException.ThrowIfNull(playerSquadSpawnPoints);
        ArgumentNullException.ThrowIfNull(enemySquadSpawnPoints);
        _levelId = levelId;
        _terrainView = terrainView;
        _parallaxView = parallaxView;
        _playerSquadSpawnPoints = [.. playerSquadSpawnPoints];
        _enemySquadSpawnPoints = [.. enemySquadSpawnPoints];
        _props = props is null ? [] : [.. props];
    }

    private static bool IsSet(IFenrookTerrainView? view) => view is Component component ? component.IsAlive() : view is not null;
}
