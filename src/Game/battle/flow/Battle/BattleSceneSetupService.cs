/*
 * Turns the selected level into a playable scene. SetupAsync waits for the level template,
 * instantiates it, builds navigation and terrain, publishes the level and then lets the squad and
 * prop services fill it. A level that lacks its view or terrain raises an exception, whereas a
 * cancellation noticed at one of the checks simply ends the method. Because such a return looks
 * like success, a caller has to look at the token itself to tell the two apart.
 */
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Props;
using Fenrook.Battle.Squads;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Prototypes.Tarnby;

namespace Fenrook.Battle;

/// <summary>
/// Prepares the battlefield: instantiates this battle's level object, builds the navigation mesh,
/// makes the terrain damageable, publishes the level, and creates the slot views, the props and the
/// pre-placed squads. The order matters: the current level is set before the slot views, props and
/// squads read it, and the navigation mesh exists before any character is spawned.
/// </summary>
public sealed class BattleSceneSetupService : IBattleSceneSetupService
{
    private readonly LevelSelectionService _levelSelectionService;
    private readonly DamageableMapperService _damageableMapperService;
    private readonly ISquadSetup _squadService;
    private readonly PropService _propService;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly AudioService _audioService;
    private readonly NavigationSurface _navigationSurface;
    private readonly IFenrookTerrainFactory _terrainFactory;
    private readonly IFenrookLogger _logger;

    public BattleSceneSetupService(
        LevelSelectionService levelSelectionService,
        DamageableMapperService damageableMapperService,
        ISquadSetup squadService,
        PropService propService,
        VisualEffectsService visualEffectsService,
        AudioService audioService,
        NavigationSurface navigationSurface,
        ILoggerFactory loggerFactory,
        IFenrookTerrainFactory terrainFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _damageableMapperService = damageableMapperService ?? throw new ArgumentNullException(nameof(damageableMapperService));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _propService = propService ?? throw new ArgumentNullException(nameof(propService));
        _visualEffectsService = visualEffectsService ?? throw new ArgumentNullException(nameof(visualEffectsService));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        _navigationSurface = navigationSurface ?? throw new ArgumentNullException(nameof(navigationSurface));
        _terrainFactory = terrainFactory ?? throw new ArgumentNullException(nameof(terrainFactory));
        _logger = loggerFactory.Create<BattleSceneSetupService>();
    }

    public async ValueTask SetupAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Battle scene setup process started");
        var template = await _levelSelectionService.GetNextLevelPrefabAsync(cancellationToken);
        // Tested before the template is judged, so a cancelled load ends quietly instead of being
        // reported as a level object without a LevelView.
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        // Covers both a missing template and one that is no longer alive. The config is read with
        // a null check, so the message can still be built when no level config is current.
        if (!template.IsAlive())
        {
            throw new InvalidOperationException($"The level object of '{_levelSelectionService.CurrentLevelConfig?.Name}' has no {nameof(LevelView)} at its root.");
        }

        // The copy, not the template, is used from here on, so the changes made during a battle
        // fall on the instance.
        var level = EngineObject.Instantiate(template);
        var instance = level.SceneObject;

        // The instance carries its template's name, which the battle events report.
        instance.Name = template.SceneObject.Template?.Name ?? template.SceneObject.Name;
        // Last check before the lasting steps: stopping here means no navigation is built, no
        // terrain registered and CurrentLevel not set by this call.
        if (cancellationToken.IsCancellationRequested)
        {
            _logger.Log("Battle scene setup process was cancelled");
            return;
        }

        // Comes after the instantiation so that the level's objects are in the scene when the mesh
        // is built from it.
        _navigationSurface.BuildNavigation();

        // A level without a terrain view fails before CurrentLevel is set, so the slot views,
        // props and squads never start on it.
        var terrainView = level.TerrainView
            ?? throw new InvalidOperationException($"The level object '{instance.Name}' has no terrain view.");
        var terrain = _terrainFactory.Create(terrainView, _visualEffectsService, _audioService);
        // Pairs the terrain with its view's transform, which is how damage code can get from the
        // transform to the damageable object.
        _damageableMapperService.Register(terrain, terrainView.Transform);

        // InitializeSlotViews takes no argument and relies on this assignment, while the props are
        // handed over directly from the level.
        _levelSelectionService.CurrentLevel = level;
        _squadService.InitializeSlotViews();
        _propService.InitializeProps(level.Props);
        // Awaited so that the setup does not end before the pre-placed squads are done.
        // Cancellation during this step changes only the log text below; what was set up before it
        // stays.
        await _squadService.SpawnPreSpawnedSquadsAsync(cancellationToken);
        _logger.Log(cancellationToken.IsCancellationRequested
            ? "Battle scene setup process was cancelled during pre-spawn"
            : "Battle scene setup process finished");
    }
}
