using Fenrook.Core;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;
using Ostrel.Gameplay.Persistence;

namespace Fenrook.Game.Tests.Shell;

public class AutoSaveTests
{
    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(1f / 60f, 17)]
    [InlineData(0.0125f, 13)] // 12.5 ms: halves go away from zero
    [InlineData(0.0004f, 1)] // would round to 0; every frame counts at least 1 ms
    [InlineData(0.0005f, 1)]
    [InlineData(0f, 1)]
    public void A_frame_counts_its_whole_milliseconds_and_at_least_one(float seconds, int milliseconds) =>
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), AutoSaveService.FrameDuration(seconds));

    [Fact]
    public void At_sixty_frames_a_second_the_timed_save_comes_on_the_3530th_frame()
    {
        using var f = new SaveFixture(frameDelta: 1f / 60f);
        BuildAppScope();

        f.Host.Step(3529);
        Assert.False(File.Exists(f.SavePath));
        f.Host.Step(1);
        Assert.True(File.Exists(f.SavePath));

        // The next period starts afresh from a full minute.
        File.Delete(f.SavePath);
        f.Host.Step(3529);
        Assert.False(File.Exists(f.SavePath));
        f.Host.Step(1);
        Assert.True(File.Exists(f.SavePath));
    }

    [Theory]
    [InlineData(2000)]
    [InlineData(5000)] // 0.2 ms a frame would round to nothing
    public void At_thousands_of_frames_a_second_the_countdown_still_reaches_zero(int framesPerSecond)
    {
        using var f = new SaveFixture(frameDelta: 1f / framesPerSecond);
        BuildAppScope();
        f.Host.Step(59_999);
        Assert.False(File.Exists(f.SavePath));
        f.Host.Step(1);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void A_pause_and_the_resume_after_it_each_save_and_leave_the_timer_alone()
    {
        using var f = new SaveFixture(frameDelta: 1f / 60f);
        BuildAppScope();
        f.Host.Step(1000);

        f.Host.Engine.Application.SetPaused(true);
        Assert.True(File.Exists(f.SavePath));
        File.Delete(f.SavePath);
        f.Host.Engine.Application.SetPaused(false);
        Assert.True(File.Exists(f.SavePath));
        File.Delete(f.SavePath);

        f.Host.Step(2529);
        Assert.False(File.Exists(f.SavePath));
        f.Host.Step(1);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void Quitting_saves_once()
    {
        using var f = new SaveFixture(frameDelta: 1f / 60f);
        var handler = BuildAppScope();
        f.Host.Step(10);
        int quits = 0;
        handler.Quit += () => quits++;

        f.Host.Dispose();

        Assert.Equal(1, quits);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void A_timed_save_that_fails_is_tried_again_on_the_next_frame()
    {
        using var f = new SaveFixture(frameDelta: 0.25f);
        BuildAppScope();
        Directory.CreateDirectory(f.SavePath); // saving cannot succeed while this folder is in the way
        f.Host.Step(240);
        int failures = f.Host.Log.Count(LogSink.Exception);
        Assert.Equal(1, failures);
        f.Host.Step(2);
        Assert.Equal(3, f.Host.Log.Count(LogSink.Exception));

        Directory.Delete(f.SavePath);
        f.Host.Step(1);
        Assert.True(File.Exists(f.SavePath));
        f.Host.Step(5);
        Assert.Equal(3, f.Host.Log.Count(LogSink.Exception));
    }

    [Fact]
    public void Before_initialise_nothing_is_saved_and_after_dispose_the_events_are_not_heard()
    {
        using var f = new SaveFixture();
        f.Host.CreateScene();
        var handler = new SceneObject("Relay").AddComponent<QuitPauseHandler>();
        var service = new AutoSaveService(new GameStateService(new StateWriter<GameState>(f.Loggers), new StateReader<GameState>(f.Loggers)), handler);

        service.TrySave();
        Assert.False(File.Exists(f.SavePath));

        service.Initialize();
        service.TrySave();
        Assert.True(File.Exists(f.SavePath));
        File.Delete(f.SavePath);

        service.Dispose();
        f.Host.Engine.Application.SetPaused(true);
        Assert.False(File.Exists(f.SavePath));
    }

    private static QuitPauseHandler BuildAppScope()
    {
        var engine = GameEngine.Current!;
        engine.Scenes.Register("BootstrapScene", _ =>
        {
            new SceneObject("QuitPause").AddComponent<QuitPauseHandler>();
            new SceneObject("ApplicationScope").AddComponent<AppScope>();
        });
        var scene = engine.Scenes.LoadScene("BootstrapScene").Scene;
        engine.Scenes.SetActiveScene(scene);
        var scope = scene.FindComponent<AppScope>()!;
        Assert.True(scope.IsBuilt);
        return scene.FindComponent<QuitPauseHandler>()!;
    }

    private sealed class AppScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder)
        {
            builder.Register<PrefixedLoggerFactory>().As<ILoggerFactory>();
            builder.Register<StateWriter<GameState>>();
            builder.Register<StateReader<GameState>>();
            builder.Register<GameStateService>();
            builder.RegisterComponentInHierarchy<QuitPauseHandler>();
            builder.RegisterEntryPoint<AutoSaveService>();
        }
    }
}
