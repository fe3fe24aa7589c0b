using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Squads;
using Fenrook.Battle.Cards;
using Fenrook.Content.Aim;
using Fenrook.Content.Battlefield;
using Fenrook.Content.Cards;
using Fenrook.Content.World;
using Fenrook.Content.Fighters;
using Fenrook.Content.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Matchmaking;
using Fenrook.SceneManagement;
using Prototypes.Tarnby;

namespace Fenrook.Content.Battle;

/// <summary>
/// Builds the battle scene: the navigation surface, the battle cameras, the team bars, the card
/// reels, the use meter and the squad prompt, the aiming bars, cancel zones and both trajectory
/// previews, the battle canvas with the opponent search screen and the result screen, and the
/// battle scope with its configs and templates. The level object is made by the set-up and lands in this scene because
/// the entry point makes it the active one.
/// </summary>
public static class BattleSceneBuilder
{
    public const string Guid = "9a4d2e6f1b3c4d5e8f7a6b5c4d3e2f1a";

    /// <summary>Registers the battle scene with the engine's catalog, built with a scope of the given type over the given content.</summary>
    public static void Register<TScope>(GameEngine engine, BattleContentAddresses? content = null)
        where TScope : BattleLifetimeScope, new()
    {
        ArgumentNullException.ThrowIfNull(engine);
        var addresses = content ?? BattleContentAddresses.Fixtures;
        AssetCatalog.For(engine).RegisterScene(SceneNameConstants.BattleScene, Guid, scene => Build<TScope>(scene, addresses));
    }

    /// <summary>The game's battle scene over the game's content.</summary>
    public static void RegisterGame(GameEngine engine) => Register<BattleLifetimeScope>(engine, BattleContentAddresses.Game);

    public static void Build<TScope>(Scene scene, BattleContentAddresses content)
        where TScope : BattleLifetimeScope, new()
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var catalog = AssetCatalog.For(scene.Engine ?? throw new InvalidOperationException("The battle scene is built outside an engine."));
        if (content.RegistersWorld)
        {
            WorldContent.Register(catalog);
        }

        if (!catalog.TryGetTemplate(HealthBarTemplate.Guid, out _))
        {
            BattlefieldTemplates.Register(catalog);
        }

        // The game's squads name the fighter as their character view.
        if (!catalog.TryGetTemplate(FighterTemplate.Guid, out _))
        {
            FighterTemplate.Register(catalog);
        }

        // The cards config names its faces; they must be in the catalog before it is read.
        CardFaceTemplates.Register(catalog);
        new SceneObject("Navigation Surface").AddComponent<NavigationSurface>();
        var cameras = BattleCameraRig.Build();
        TeamsHealthBarsTemplate.Build();

        var cardsConfig = catalog.GetConfig<CardsConfig>(content.CardsConfig);
        CardPickerScreen.Build(cardsConfig, catalog);
        CardUseMeterScreen.Build(catalog);
        PickSquadBanner.Build();
        AimFixtures.BuildUi();
        var trajectory = AimFixtures.BuildTrajectoryView("Player Trajectory", AimFixtures.BallTemplate(catalog, AimFixtures.PlayerBallColor));
        var tutorialTrajectory = AimFixtures.BuildTrajectoryView("Tutorial Trajectory", AimFixtures.BallTemplate(catalog, AimFixtures.TutorialBallColor));

        var canvas = new SceneObject("Battle Canvas").AddComponent<Canvas>();
        canvas.SortOrder = 10;
        MatchmakingScreenBuilder.Build(canvas.Transform);
        ResultScreenBuilder.Build(canvas.Transform);

        var scope = new SceneObject("Battle Lifetime Scope").AddComponent(new TScope());
        scope.Author(new BattleScopeAssets
        {
            BattleCameraSetup = cameras,
            MatchmakingConfig = catalog.GetConfig<MatchmakingConfig>(content.MatchmakingConfig),
            SquadsCollectionConfig = catalog.GetConfig<SquadsCollectionConfig>(content.SquadsCollection),
            LevelListConfig = catalog.GetConfig<LevelListConfig>(content.LevelList),
            CameraConfig = catalog.GetConfig<CameraConfig>("battle/cameras/CameraConfig"),
            PlayerAimingInputConfigs = [.. content.PlayerAimingInputs.Select(catalog.GetConfig<AimingInputConfig>)],
            HealthBarPrefab = catalog.GetTemplate(HealthBarTemplate.Guid).GetComponent<HealthBarView>()!,
            HealthBarConfig = catalog.GetConfig<HealthBarConfig>("battle/healthbar/HealthBarConfig"),
            FloatingCounterPrefab = catalog.GetTemplate(FloatingCounterTemplate.Guid).GetComponent<FloatingCounterView>()!,
            FloatingCounterConfig = catalog.GetConfig<FloatingCounterConfig>("battle/counters/FloatingCounterConfig"),
            CollisionDamageConfig = catalog.GetConfig<CollisionDamageConfig>("battle/damage/CollisionDamageConfig"),
            AimingCharacterConfig = catalog.GetConfig<AimingCameraConfig>(content.AimingCamera),
            CardsConfig = cardsConfig,
            CharacterUnlockConfig = catalog.GetConfig<CharacterUnlockConfig>(content.CharacterUnlock),
            CommonVisualEffectsConfig = catalog.GetConfig<CommonVisualEffectsConfig>("battle/effects/CommonVisualEffectsConfig"),
            SquadSlotViewPrefab = SquadSlotViewTemplate.Register(catalog).GetComponent<SquadSlotView>()!,
            TrajectoryView = trajectory,
            TutorialTrajectoryView = tutorialTrajectory,
        });
    }
}
