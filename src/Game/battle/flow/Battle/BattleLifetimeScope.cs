/*
 * Wires up the services of one battle scene. Author first copies the authored assets into the
 * fields, then Configure turns those fields, the scene's own views and the service types into
 * registrations. Configure therefore depends on Author having run: a mandatory field that is still
 * null stops it through Required. The cards config and the aiming camera config may be absent and
 * are then left unregistered, while the two trajectory views may be null and are passed on as
 * such. Registration order is part of the behaviour, because entry points tick in it.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Props;
using Fenrook.Battle.ResultScreen;
using Fenrook.Battle.Squads;
using Fenrook.Battle.TeamsHealthBars;
using Fenrook.Battle.TeamsHealthBars.UI;
using Fenrook.Battle.Terrain;
using Fenrook.Debugging.Menu;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.Matchmaking;
using Prototypes.Tarnby;

namespace Fenrook.Battle;

/// <summary>
/// The battle scene's scope, a child of the application scope: every service of one battle as a
/// single instance that lives exactly as long as the scene, registered in one fixed order (the
/// ticks run squads, props, health bars, floating counters, team bars). Its entry point runs the
/// battle. Where the scene lacks a screen or the scope a config, the failing resolution names it.
/// </summary>
public class BattleLifetimeScope : LifetimeScope
{
    /// <summary>
    /// The fields are nullable because they stay empty until Author runs. Null means "not
    /// authored", and whether that is an error is decided field by field in Configure.
    /// </summary>
    private BattleCameraSetup? _battleCameraSetup;
    private MatchmakingConfig? _matchmakingConfig;
    private SquadsCollectionConfig? _squadsCollectionConfig;
    private LevelListConfig? _levelListConfig;
    private CameraConfig? _cameraConfig;
    /// <summary>
    /// Starts as an empty array rather than null, so Configure can register it without a check even
    /// when no aiming configs were authored.
    /// </summary>
    private AimingInputConfig[] _playerAimingInputConfigs = [];
    private HealthBarView? _healthBarPrefab;
    private HealthBarConfig? _healthBarConfig;
    private FloatingCounterView? _floatingCounterPrefab;
    private FloatingCounterConfig? _floatingCounterConfig;
    private CollisionDamageConfig? _collisionDamageConfig;
    private AimingCameraConfig? _aimingCharacterConfig;
    private CardsConfig? _cardsConfig;
    private CharacterUnlockConfig? _characterUnlockConfig;
    private CommonVisualEffectsConfig? _commonVisualEffectsConfig;
    private SquadSlotView? _squadSlotViewPrefab;
    /// <summary>
    /// Both trajectory views share one type and neither goes through Required, whose message names
    /// only the type and could not tell them apart.
    /// </summary>
    private TrajectoryView? _trajectoryView;
    private TrajectoryView? _tutorialTrajectoryView;

    /// <summary>
    /// Null until Author has run, so a reader outside the scope has to allow for that.
    /// </summary>
    public LevelListConfig? LevelListConfig => _levelListConfig;

    /// <summary>Sets the authored fields; the battle scene's builder calls it before the scope's object awakes.</summary>
    public void Author(BattleScopeAssets assets)
    {
        // Checked before the first assignment, so a null argument leaves the fields untouched. A
        // new asset needs a property in BattleScopeAssets, a field, a copy here and a registration
        // in Configure.
        ArgumentNullException.ThrowIfNull(assets);
        _battleCameraSetup = assets.BattleCameraSetup;
        _matchmakingConfig = assets.MatchmakingConfig;
        _squadsCollectionConfig = assets.SquadsCollectionConfig;
        _levelListConfig = assets.LevelListConfig;
        _cameraConfig = assets.CameraConfig;
        _playerAimingInputConfigs = assets.PlayerAimingInputConfigs;
        _healthBarPrefab = assets.HealthBarPrefab;
        _healthBarConfig = assets.HealthBarConfig;
        _floatingCounterPrefab = assets.FloatingCounterPrefab;
        _floatingCounterConfig = assets.FloatingCounterConfig;
        _collisionDamageConfig = assets.CollisionDamageConfig;
        _aimingCharacterConfig = assets.AimingCharacterConfig;
        _cardsConfig = assets.CardsConfig;
        _characterUnlockConfig = assets.CharacterUnlockConfig;
        _commonVisualEffectsConfig = assets.CommonVisualEffectsConfig;
        _squadSlotViewPrefab = assets.SquadSlotViewPrefab;
        _trajectoryView = assets.TrajectoryView;
        _tutorialTrajectoryView = assets.TutorialTrajectoryView;
    }

    /// <summary>
    /// Configs and prefabs come first, then the services and scene components. The first mandatory
    /// field found null throws, and the registrations after it are not made.
    /// </summary>
    protected override void Configure(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(Required(_matchmakingConfig));
        builder.RegisterInstance(Required(_squadsCollectionConfig));
        builder.RegisterInstance(Required(_levelListConfig));
        builder.RegisterInstance(Required(_cameraConfig));
        // Registered under its array type, even when empty. It is the same array the assets held,
        // not a copy.
        builder.RegisterInstance(_playerAimingInputConfigs);
        builder.RegisterInstance(Required(_healthBarPrefab));
        builder.RegisterInstance(Required(_healthBarConfig));
        builder.RegisterInstance(Required(_floatingCounterPrefab));
        builder.RegisterInstance(Required(_floatingCounterConfig));
        builder.RegisterInstance(Required(_collisionDamageConfig));
        // An absent cards config is skipped instead of thrown on, so configuration goes on without
        // it. The aiming camera config below is treated the same way.
        if (_cardsConfig is not null)
        {
            builder.RegisterInstance(_cardsConfig);
        }

        builder.RegisterInstance(Required(_characterUnlockConfig));
        builder.RegisterInstance(Required(_commonVisualEffectsConfig));
        builder.RegisterInstance(Required(_squadSlotViewPrefab));
        if (_aimingCharacterConfig is not null)
        {
            builder.RegisterInstance(_aimingCharacterConfig);
        }

        builder.Register<MatchmakingService>().As<IMatchmakingService>();
        builder.RegisterComponentInHierarchy<UIMatchmakingScreenView>();
        builder.Register<CharacterUnlockService>();
        builder.Register<CardService>();
        // Offered both as itself and as the level source: BattleFlowFactory and
        // BattleSceneSetupService ask for the class. Both names must lead to one instance, as the
        // scene setup sets CurrentLevel on it.
        builder.Register<LevelSelectionService>().AsSelf().As<ICurrentLevelSource>();
        builder.Register<DamageableMapperService>();
        builder.Register<CollisionDamageService>();
        // BattleFlowFactory asks for SquadService itself and BattleSceneSetupService for
        // ISquadSetup, so the pre-placed squads and the turns meet in the same instance. It stands
        // before the other entry points because squads tick first.
        builder.RegisterEntryPoint<SquadService>().AsSelf().As<ISquadSetup>().As<ISquadCharacterCounts>().As<ISquadService>();
        builder.RegisterEntryPoint<PropService>().AsSelf();
        builder.Register<CharacterFactory>();
        builder.Register<BattleSceneSetupService>().As<IBattleSceneSetupService>();
        builder.Register<FenrookTerrainFactory>().As<IFenrookTerrainFactory>();
        builder.Register<BattleFlowFactory>().As<IBattleFlowFactory>();
        builder.Register<BattleFlowService>().As<IBattleFlowService>();
        builder.Register<ResultScreenService>();
        builder.RegisterComponentInHierarchy<UIBattleResultScreenView>();
        builder.Register<BattleCameraService>();
        // The camera setup is checked only here, after many registrations, so a scope that also
        // lacks an earlier mandatory config reports that one first.
        builder.RegisterInstance(Required(_battleCameraSetup));
        // The lambda reads the two view fields when the factory is run, not when it is registered.
        // A null view is handed to the controller as null.
        builder.RegisterFactory(r => new TrajectoryController(_trajectoryView, _tutorialTrajectoryView, r.Resolve<ILoggerFactory>()));
        builder.RegisterComponentInHierarchy<UIAimCancelView>();
        builder.RegisterComponentInHierarchy<UIVerticalAngleBar>();
        builder.RegisterComponentInHierarchy<UIHorizontalAngleBar>();
        builder.RegisterComponentInHierarchy<UICardSlotsView>();
        builder.RegisterComponentInHierarchy<UIPickSquadView>();
        builder.RegisterComponentInHierarchy<UICardUseMeter>();
        builder.RegisterComponentInHierarchy<NavigationSurface>();
        // Must resolve to one instance, because BattleFlowFactory puts the class into two
        // different views while other code may ask for the interface.
        builder.Register<AimingSquadService>().AsSelf().As<IAimingSquadService>();
        builder.Register<LevelSelectionAimingSource>().As<IAimingLevelSource>();
        builder.Register<AimingInputFactory>();
        builder.Register<InputABService>();
        // The health bars, floating counters and team bars keep this relative order for their
        // ticks; moving one of these lines changes which of them updates first in a frame.
        builder.RegisterEntryPoint<HealthBarService>().AsSelf();
        builder.RegisterEntryPoint<FloatingCounterService>().AsSelf();
        builder.RegisterEntryPoint<ProjectileService>().AsSelf();
        builder.RegisterEntryPoint<BattleEntryPoint>();
        builder.RegisterEntryPoint<CharacterAimService>().AsSelf().As<IPlayerShotCount>();
        builder.RegisterComponentInHierarchy<UITeamsHealthBarsView>();
        builder.RegisterEntryPoint<TeamsHealthBarsService>().AsSelf();
        builder.Register<VisualEffectsService>();

        // The developer menu's in-battle page exists only in the development environment (the app's
        // --dev). The registration has no state, so a new one adds the same items the application's would.
        if (PlatformInfo.Current.IsDevelopmentEnvironment)
        {
            new DebugMenuRegistration().RegisterGameplayItems(builder);
        }
    }

    /// <summary>
    /// Returns the value itself or throws with the type's name: a null _cameraConfig gives "The
    /// battle scope has no CameraConfig." The message is only as clear as the type is unique among
    /// the fields.
    /// </summary>
    private static T Required<T>(T? value)
        where T : class => value ?? throw new InvalidOperationException($"The battle scope has no {typeof(T).Name}.");
}
