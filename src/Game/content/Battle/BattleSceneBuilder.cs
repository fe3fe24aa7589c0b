using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Squads;
using Fenrook.Content.Battlefield;
using Fenrook.Content.Fighters;
using Fenrook.Content.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Matchmaking;
using Fenrook.SceneManagement;
using Prototypes.Tarnby;

namespace Fenrook.Content.Battle;

/// <summary>
/// Builds the battle scene: the navigation surface, the battle cameras, the team bars, the battle
/// canvas with the opponent search screen and the result screen, and the battle scope with its
/// configs and templates. The level object is made by the set-up and lands in this scene because
/// the entry point makes it the active one.
/// </summary>
public static class BattleSceneBuilder
{
    public const string Guid = "9a4d2e6f1b3c4d5e8f7a6b5c4d3e2f1a";
    public const string MatchmakingConfigAddress = "battle/Matchmaking";
    public const string LevelListAddress = "levels/LevelList";
    public const string CharacterUnlockAddress = "battle/CharacterUnlock";
    public const string AimingCameraAddress = "cameras/AimingCamera";
    public const string SquadsCollectionAddress = "squads/SquadsCollection";

    /// <summary>Registers the battle scene with the engine's catalog, built with a scope of the given type.</summary>
    public static void Register<TScope>(GameEngine engine)
        where TScope : BattleLifetimeScope, new()
    {
        ArgumentNullException.ThrowIfNull(engine);
        AssetCatalog.For(engine).RegisterScene(SceneNameConstants.BattleScene, Guid, Build<TScope>);
    }

    public static void Build<TScope>(Scene scene)
        where TScope : BattleLifetimeScope, new()
    {
        ArgumentNullException.ThrowIfNull(scene);
        var catalog = AssetCatalog.For(scene.Engine ?? throw new InvalidOperationException("The battle scene is built outside an engine."));
        if (!catalog.TryGetTemplate(HealthBarTemplate.Guid, out _))
        {
            BattlefieldTemplates.Register(catalog);
        }

        // The game's squads name the fighter as their character view.
        if (!catalog.TryGetTemplate(FighterTemplate.Guid, out _))
        {
            FighterTemplate.Register(catalog);
        }

        new SceneObject("Navigation Surface").AddComponent<NavigationSurface>();
        var cameras = BattleCameraRig.Build();
        TeamsHealthBarsTemplate.Build();

        var canvas = new SceneObject("Battle Canvas").AddComponent<Canvas>();
        canvas.SortOrder = 10;
        MatchmakingScreenBuilder.Build(canvas.Transform);
        ResultScreenBuilder.Build(canvas.Transform);

        var scope = new SceneObject("Battle Lifetime Scope").AddComponent(new TScope());
        scope.Author(new BattleScopeAssets
        {
            BattleCameraSetup = cameras,
            MatchmakingConfig = catalog.GetConfig<MatchmakingConfig>(MatchmakingConfigAddress),
            SquadsCollectionConfig = catalog.GetConfig<SquadsCollectionConfig>(SquadsCollectionAddress),
            LevelListConfig = catalog.GetConfig<LevelListConfig>(LevelListAddress),
            CameraConfig = catalog.GetConfig<CameraConfig>("battle/cameras/CameraConfig"),
            HealthBarPrefab = catalog.GetTemplate(HealthBarTemplate.Guid).GetComponent<HealthBarView>()!,
            HealthBarConfig = catalog.GetConfig<HealthBarConfig>("battle/healthbar/HealthBarConfig"),
            FloatingCounterPrefab = catalog.GetTemplate(FloatingCounterTemplate.Guid).GetComponent<FloatingCounterView>()!,
            FloatingCounterConfig = catalog.GetConfig<FloatingCounterConfig>("battle/counters/FloatingCounterConfig"),
            CollisionDamageConfig = catalog.GetConfig<CollisionDamageConfig>("battle/damage/CollisionDamageConfig"),
            AimingCharacterConfig = catalog.GetConfig<AimingCameraConfig>(AimingCameraAddress),
            CharacterUnlockConfig = catalog.GetConfig<CharacterUnlockConfig>(CharacterUnlockAddress),
            CommonVisualEffectsConfig = catalog.GetConfig<CommonVisualEffectsConfig>("battle/effects/CommonVisualEffectsConfig"),
            SquadSlotViewPrefab = SquadSlotViewTemplate.Register(catalog).GetComponent<SquadSlotView>()!,
        });
    }
}
