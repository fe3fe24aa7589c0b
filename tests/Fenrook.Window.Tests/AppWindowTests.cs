/*
 * Starts the application in a real window and checks by pixel colour that the lobby is drawn. The
 * test loads the bootstrap scene, steps frames until the battle scene is loaded, projects a point
 * on each squad to the screen and takes a screenshot on the last frame. The colours are read after
 * the engine is disposed.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.RootScope;

namespace Fenrook.Window.Tests;

public sealed class AppWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-app-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void In_a_real_window_the_start_up_reaches_the_battle_scene_and_the_lobby_shows_its_two_squads()
    {
        string shot = Path.Combine(_folder.FullName, "lobby.png");
        var backend = new RaylibBackend(new RaylibBackendOptions { Audio = false });
        Vector3 blue, red;
        using (var engine = new GameEngine(new EngineOptions { Backend = backend, DataDirectory = Path.Combine(_folder.FullName, "data") }))
        {
            PlatformInfo.For(engine).IsDevelopmentEnvironment = true;
            BootstrapScene.Load(engine);
            int frames = 0;
            // Loading must be seen after at most 119 steps. After 120 steps frames is 120 even if
            // the scene has just loaded, and a timeout leaves it at 121, so the assertion below
            // catches both.
            while (engine.Scenes.GetScene("BattleScene") is not { IsLoaded: true } && frames++ < 120)
            {
                engine.Step(1f / 60f);
            }

            Assert.True(frames < 120, "the battle scene did not load");
            // The lobby is resolved from the bootstrap scene's container, so that scene has to
            // stay loaded beside the battle scene.
            var lobby = engine.Scenes.GetScene("BootstrapScene")!.FindComponent<ApplicationLifetimeScope>()!.Container!
                .Resolve<Fenrook.Battle.Lobby.LobbyVisualsProvider>().VisualRoot;
            Assert.True(lobby.ActiveInHierarchy);
            var camera = Camera.Main!;
            // Projected now because the camera belongs to the running engine; only the two points
            // are needed later.
            blue = camera.WorldToScreenPoint(new Vector3(-5f, 1.3f, -1f));
            red = camera.WorldToScreenPoint(new Vector3(5f, 1.3f, 1f));
            backend.RequestScreenshotOnLastFrame(shot);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        var png = PngPixels.Load(shot);
        var sky = png[640, 10];
        var ground = png[640, 600];
        // Screen Y grows upwards and picture rows grow downwards, hence the subtraction from the
        // height.
        var player = png[(int)blue.X, png.Height - (int)blue.Y];
        var enemy = png[(int)red.X, png.Height - (int)red.Y];
        // Channels are compared with a margin instead of exact values, which leaves room for
        // shading: a sky with red 100 needs blue above 140.
        Assert.True(sky.B > sky.R + 40, $"sky should be blue, is {sky.R},{sky.G},{sky.B}");
        Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"ground should be green, is {ground.R},{ground.G},{ground.B}");
        Assert.True(player.B > player.R + 60 && player.B > player.G, $"the player's squad should be blue, is {player.R},{player.G},{player.B}");
        Assert.True(enemy.R > enemy.G + 60 && enemy.R > enemy.B + 60, $"the enemy's squad should be red, is {enemy.R},{enemy.G},{enemy.B}");
    }
}
