using System.Numerics;
using Fenrook.Art;
using Fenrook.Audio;
using Fenrook.Content.Battle;
using Fenrook.Core;
using Fenrook.Engine;
using Fenrook.SceneManagement;

namespace Fenrook.RootScope;

/// <summary>
/// The first scene: the main camera with the audio listener, the sun, the lobby's visual root, the
/// performance overlay, the quit and pause relay and the application scope, which builds when the
/// scene activates. It is never unloaded.
/// </summary>
public static class BootstrapScene
{
    public const string Guid = "0b7f3d2c9a1e4f6b8c5d7e9f1a3b5c7d";

    /// <summary>Registers the bootstrap scene and the battle scene with the engine's catalog.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var catalog = AssetCatalog.For(engine);
        if (!engine.Scenes.IsRegistered(SceneNameConstants.BootstrapScene))
        {
            catalog.RegisterScene(SceneNameConstants.BootstrapScene, Guid, Build);
        }

        if (!engine.Scenes.IsRegistered(SceneNameConstants.BattleScene))
        {
            BattleSceneBuilder.RegisterGame(engine);
        }
    }

    /// <summary>Registers the scenes, loads the bootstrap scene and makes it the active one.</summary>
    public static Scene Load(GameEngine engine)
    {
        Register(engine);
        var scene = engine.Scenes.LoadScene(SceneNameConstants.BootstrapScene).Scene;
        engine.Scenes.SetActiveScene(scene);
        return scene;
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.ClearColor = Palette.Sky;
        cameraObject.AddComponent<AudioListener>();

        // The battle's virtual cameras drive this camera while a battle scene is loaded.
        cameraObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.6f);
        cameraObject.AddComponent<ImpulseListener>();
        cameraObject.Transform.Position = new Vector3(0f, 6.5f, -15f);
        cameraObject.Transform.Forward = new Vector3(0f, 1.2f, 2f) - cameraObject.Transform.Position;

        WorldLight.Build(scene);

        var lobby = LobbyVisuals.Build();
        var title = new SceneObject("Title").AddComponent<ScreenText>();
        title.Transform.SetParent(lobby.Transform, worldPositionStays: false);
        title.Text = "Fenrook";
        title.FontSize = 48;
        title.Position = new Vector2(32f, 24f);

        var overlay = new SceneObject("Performance Overlay");
        var fps = overlay.AddComponent<ScreenText>();
        fps.Text = "FPS";
        fps.FontSize = 16;
        fps.Position = new Vector2(8f, 8f);

        new SceneObject("Quit Pause Handler").AddComponent<QuitPauseHandler>();
        var scopeObject = new SceneObject("Application Lifetime Scope");
        var scope = scopeObject.AddComponent<ApplicationLifetimeScope>();
        scope.Author(new AudioConfig(AudioSourceTemplate.Create(), GameSounds.Library()), lobby, camera, overlay);
    }
}
