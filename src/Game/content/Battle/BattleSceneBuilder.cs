using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Matchmaking;
using Fenrook.SceneManagement;

namespace Fenrook.Content.Battle;

/// <summary>
/// Builds the battle scene: the battle scope with its configs, the navigation surface, and the
/// battle canvas with the opponent search screen and the result screen. The level object is made
/// by the set-up and lands in this scene because the entry point makes it the active one.
/// </summary>
public static class BattleSceneBuilder
{
    public const string Guid = "9a4d2e6f1b3c4d5e8f7a6b5c4d3e2f1a";
    public const string MatchmakingConfigAddress = "battle/Matchmaking";
    public const string LevelListAddress = "levels/LevelList";
    public const string CharacterUnlockAddress = "battle/CharacterUnlock";
    public const string AimingCameraAddress = "cameras/AimingCamera";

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

        new SceneObject("Navigation Surface").AddComponent<NavigationSurface>();

        var canvas = new SceneObject("Battle Canvas").AddComponent<Canvas>();
        canvas.SortOrder = 10;
        MatchmakingScreenBuilder.Build(canvas.Transform);
        ResultScreenBuilder.Build(canvas.Transform);

        var scope = new SceneObject("Battle Lifetime Scope").AddComponent(new TScope());
        scope.Author(
            catalog.GetConfig<MatchmakingConfig>(MatchmakingConfigAddress),
            catalog.GetConfig<LevelListConfig>(LevelListAddress),
            [],
            catalog.GetConfig<AimingCameraConfig>(AimingCameraAddress),
            catalog.GetConfig<CharacterUnlockConfig>(CharacterUnlockAddress));
    }
}
