/*
 * Tests when the game state is written to disk: after a minute of counted play, on pause, on
 * resume and on quit. The first tests cover how frame times become whole milliseconds, since that
 * decides the exact frame of a timed save. Later ones build a scene with BuildAppScope, step the
 * host and look for the save file, deleting it between checks so that its return proves a new
 * save. Failing saves are provoked through the file system and followed through error and warning
 * log lines.
 */
using System.Runtime.Versioning;
using Fenrook.Core;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Testing;
using Ostrel.Gameplay.Persistence;

namespace Fenrook.Game.Tests.Shell;

public class AutoSaveTests
{
    /// <summary>
    /// A frame of a millisecond or more is rounded to the nearest one, so 1/60 s, or 16.67 ms,
    /// counts as 17.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(1f / 60f, 17)]
    [InlineData(0.0125f, 13)] // 12.5 ms: halves go away from zero
    [InlineData(0.001f, 1)]
    [InlineData(0.0004f, 0)] // under a millisecond: carried to the next frame, not counted yet
    [InlineData(0f, 0)]
    public void A_lone_frame_counts_its_whole_milliseconds(float seconds, int milliseconds) =>
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), AutoSaveService.FrameDuration(seconds));

    [Theory]
    [InlineData(0.0004f, new[] { 0, 0, 1, 0, 1, 0, 0, 1 })] // 0.4, 0.8, 1.2, 1.6, 2.0, ...
    [InlineData(0.0002f, new[] { 0, 0, 0, 0, 1, 0, 0, 0, 0, 1 })]
    [InlineData(0.0009f, new[] { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 })] // nine milliseconds in ten frames
    public void Frames_under_a_millisecond_carry_their_time_until_it_makes_whole_ones(float seconds, int[] milliseconds)
    {
        // Take changes this value, which holds the fraction carried over. The lambda captures the
        // variable itself, so the carry survives from one element to the next. The expected array
        // also sets how many frames are taken.
        var frames = default(FrameMilliseconds);
        Assert.Equal(milliseconds, milliseconds.Select(_ => (int)frames.Take(seconds).TotalMilliseconds));
    }

    [Fact]
    public void A_carried_fraction_waits_through_longer_frames()
    {
        var frames = default(FrameMilliseconds);
        Assert.Equal(TimeSpan.Zero, frames.Take(0.0006f));
        // The longer frame is rounded by itself to 17 and leaves the carried 0.6 ms alone. The
        // last frame adds 0.6 to it, making 1.2, and yields 1.
        Assert.Equal(TimeSpan.FromMilliseconds(17), frames.Take(1f / 60f));
        Assert.Equal(TimeSpan.FromMilliseconds(1), frames.Take(0.0006f));
    }

    [Fact]
    public void At_sixty_frames_a_second_the_timed_save_comes_on_the_3530th_frame()
    {
        using var f = new SaveFixture(frameDelta: 1f / 60f);
        BuildAppScope();

        // Each frame counts as 17 ms: 3529 frames make 59,993 ms, just short of the minute, and
        // the next one makes 60,010.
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

    /// <summary>
    /// Rounding each frame separately would break both rows: 0.5 ms would count as 1 and halve the
    /// minute, while 0.2 ms would count as 0 and the timed save would not come.
    /// </summary>
    [Theory]
    [InlineData(2000)]
    [InlineData(5000)] // 0.2 ms a frame: five frames make a millisecond
    public void At_thousands_of_frames_a_second_the_period_is_still_a_minute_of_play(int framesPerSecond)
    {
        using var f = new SaveFixture(frameDelta: 1f / framesPerSecond);
        BuildAppScope();
        int frames = 60 * framesPerSecond;
        f.Host.Step(frames - 1);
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

        // 1000 frames ran before the pause, so 2529 more reach 3529 and the save is due on the
        // next. Had the pause or resume saves restarted the timer, it would come 1000 frames
        // later.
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

        // Disposing the host raises Quit, and ten frames are far too few for a timed save, so the
        // file must come from quitting.
        f.Host.Dispose();

        Assert.Equal(1, quits);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void A_timed_save_that_fails_is_tried_again_after_a_pause_that_doubles_up_to_the_period()
    {
        using var f = new SaveFixture(frameDelta: 0.25f);
        BuildAppScope();
        Directory.CreateDirectory(f.SavePath); // saving cannot succeed while this folder is in the way
        // 240 frames of 0.25 s are one full period. The first failure is logged as an error, the
        // retries as warnings.
        f.Host.Step(240);
        var first = Assert.Single(f.Lines(LogSink.Error), l => l.StartsWith("[AutoSaveService] ", StringComparison.Ordinal));
        Assert.Contains("IOException", first, StringComparison.Ordinal); // in full, with its stack

        // Retries after 1, 2, 4, 8, 16, 32 s, then once a minute: seven more in the next 123 s, each one line.
        int[] pauses = [4, 8, 16, 32, 64, 128, 240, 240];
        int retries = 0;
        // Pauses are counted in frames, four to the second: 4 is 1 s and 128 is 32 s. Doubling
        // again would give 64 s, so it is capped at the 60 s period, 240 frames. Stopping one
        // frame short each time shows that no retry comes early.
        foreach (int pause in pauses)
        {
            f.Host.Step(pause - 1);
            Assert.Equal(retries, f.Lines(LogSink.Warning).Count);
            f.Host.Step(1);
            retries++;
            Assert.Equal(retries, f.Lines(LogSink.Warning).Count);
        }

        Assert.All(f.Lines(LogSink.Warning), l => Assert.StartsWith("[AutoSaveService] The autosave failed again (", l, StringComparison.Ordinal));
        Assert.Equal(0, f.Host.Log.Count(LogSink.Exception));
        Assert.False(File.Exists(f.SavePath + ".tmp"));

        // Once it works again, the period is a full minute once more.
        Directory.Delete(f.SavePath);
        // The last retry failed on the frame just stepped and the pause is at its cap, so the next
        // attempt, the first that can succeed, is 240 frames away.
        f.Host.Step(240);
        Assert.True(File.Exists(f.SavePath));
        File.Delete(f.SavePath);
        f.Host.Step(239);
        Assert.False(File.Exists(f.SavePath));
        f.Host.Step(1);
        Assert.True(File.Exists(f.SavePath));
    }

    /// <summary>
    /// Root may write regardless of permission bits, so the test needs an ordinary user, and Unix
    /// file modes are not supported on Windows.
    /// </summary>
    [UnprivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void In_a_read_only_data_folder_the_autosave_fails_once_in_full_and_then_rarely()
    {
        using var f = new SaveFixture(frameDelta: 0.25f);
        BuildAppScope();
        var writable = File.GetUnixFileMode(f.Host.DataDirectory);
        // Drops the write permission but keeps execute, which is needed to reach entries inside
        // the folder.
        File.SetUnixFileMode(f.Host.DataDirectory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            f.Host.Step(240 + (60 * 4)); // the minute, then a minute of retries: 1 + 2 + 4 + 8 + 16 s, and 29 s of the 32
            Assert.Single(f.Lines(LogSink.Error), l => l.StartsWith("[AutoSaveService] ", StringComparison.Ordinal));
            Assert.Equal(5, f.Lines(LogSink.Warning).Count);
        }
        finally
        {
            // Restored even if an assertion throws, because entries in a folder without write
            // permission cannot be deleted.
            File.SetUnixFileMode(f.Host.DataDirectory, writable);
        }
    }

    [Fact]
    public void Before_initialise_nothing_is_saved_and_after_dispose_the_events_are_not_heard()
    {
        using var f = new SaveFixture();
        f.Host.CreateScene();
        var handler = new SceneObject("Relay").AddComponent<QuitPauseHandler>();
        // Built by hand, without a scope, so that the test controls when Initialize and Dispose
        // run. TrySave writes nothing until Initialize has been called.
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

    /// <summary>
    /// Needs a current engine, so the fixture must be created first. The handler object is added
    /// before the scope, which looks it up in the scene. The scope is already built when loading
    /// returns, without a step, so the tests can count frames from zero.
    /// </summary>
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

    /// <summary>
    /// Registers the handler found in the scene instead of creating one, so the pause and quit
    /// events reach the service through the same object that BuildAppScope returns.
    /// </summary>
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
