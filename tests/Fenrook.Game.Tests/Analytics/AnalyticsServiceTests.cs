/*
 * Checks how AnalyticsService registers providers, builds events with their context and counts
 * time. Rig builds the service over a fresh host, a seeded saved state and three
 * RecordingProviders, and hooks its Tick into the host's update phase. Stepping the host is
 * therefore what moves the timers, by the frame delta and not by the clock. Tests send events or
 * step frames, then read what the providers kept, the default context, the saved AnalyticsState or
 * the log.
 */
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Testing;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The frame delta is the length in seconds of one Host.Step. The other two arguments seed
        /// the saved state, as if an earlier run had left it.
        /// </summary>
        public Rig(float frameDelta = 1f / 60f, bool firstLoadingDone = false, float timeInGame = 0f)
        {
            // The host comes first because Platform, used below, is looked up through Host.Engine.
            Host = new TestHost(frameDelta);
            var loggers = new PrefixedLoggerFactory();
            State = new GameStateService(new StateWriter<GameState>(loggers), new StateReader<GameState>(loggers));
            State.GameState.AnalyticsState.HasCompletedFirstLoading = firstLoadingDone;
            State.GameState.AnalyticsState.TimeInGame = timeInGame;
            // Seeded before the service is built and initialized, which counts the new session: 4
            // becomes 5, the number the tests expect.
            State.GameState.AnalyticsState.SessionNumber = 4;
            Platform.Version = "2.3.4";
            Service = new AnalyticsService(State, App, Maker, Game, loggers);
            Service.Initialize();
            // Nothing else in the rig calls Tick, so without this hook the timers would stand
            // still however many frames are stepped.
            Host.Engine.Loop.Add(FramePhase.Update, FrameOrder.EntryPoints, new TickHook(Service));
        }

        public TestHost Host { get; }

        public GameStateService State { get; }

        public AnalyticsState Analytics => State.GameState.AnalyticsState;

        public PlatformInfo Platform => PlatformInfo.For(Host.Engine);

        public RecordingProvider App { get; } = new("app");

        public RecordingProvider Maker { get; } = new("maker");

        public RecordingProvider Game { get; } = new("game");

        public AnalyticsService Service { get; }

        public void Dispose()
        {
            // The service is disposed of while its host still exists.
            Service.Dispose();
            Host.Dispose();
        }

        private sealed class TickHook(AnalyticsService service) : IFrameHook
        {
            public void Run(FramePhase phase) => service.Tick();
        }
    }

    [Fact]
    public void Providers_register_in_order_once_each_and_the_session_is_counted()
    {
        using var rig = new Rig();
        Assert.Equal([rig.App, rig.Maker, rig.Game], rig.Service.Providers);
        Assert.False(rig.Service.Register(rig.Maker));
        Assert.True(rig.Service.Unregister(rig.Game));
        Assert.False(rig.Service.Unregister(rig.Game));
        // The second Unregister only returns false and adds no line, so five lines remain: three
        // registrations, one refusal and one removal.
        Assert.Equal(
            ["[AnalyticsService] Register analytics provider: app", "[AnalyticsService] Register analytics provider: maker",
                "[AnalyticsService] Register analytics provider: game", "[AnalyticsService] Has analytics provider: maker",
                "[AnalyticsService] Analytics provider game has been unregistered"],
            rig.Host.Log.Lines(LogSink.Info));
        Assert.Equal(5, rig.Analytics.SessionNumber);
    }

    [Fact]
    public void The_events_carry_their_parameters_in_order_and_the_context_of_the_moment()
    {
        using var rig = new Rig();
        rig.Service.SendLoadingStart();
        // Six frames of 1/60 s pass inside the loading, and the session duration checked below
        // includes them: 6 / 60 = 0.1 s. Play time, in contrast, leaves loading out.
        rig.Host.Step(6);
        rig.Service.SendLoadingEnd();
        int number = rig.Service.GetNextBattleNumber();
        rig.Service.SendBattleStart("Level01", "Level01View", "Sequence", "Player", number);
        // Set between the two battle events to show that connectivity is read at each send: the
        // start says "True", the finish "False".
        rig.Platform.InternetAccessOverride = NetworkAccess.None;
        rig.Service.SendBattleFinish("Level01", "Level01View", "Sequence", "Player", number, true, 7);

        var events = rig.Maker.Events;
        Assert.Equal(["loading_start", "loading_end", "battle_start", "battle_finish"], events.Select(e => e.Name));
        Assert.Empty(events[0].Data);
        // Comparing the keys as a sequence checks their order too, which a Dictionary keeps as
        // inserted while nothing is removed.
        Assert.Equal(["time_from_start"], events[1].Data.Keys);
        Assert.Equal(rig.Host.Time.UnscaledTime, (float)events[1].Data["time_from_start"]);
        Assert.Equal(["config_name", "prefab_name", "type", "first_turn", "battle_number"], events[2].Data.Keys);
        Assert.Equal(["Level01", "Level01View", "Sequence", "Player", 1], events[2].Data.Values);
        Assert.Equal(["config_name", "prefab_name", "type", "first_turn", "battle_number", "result", "shots_number"], events[3].Data.Keys);
        Assert.Equal(true, events[3].Data["result"]);
        Assert.Equal(7, events[3].Data["shots_number"]);

        var start = events[2].Ctx!;
        var finish = events[3].Ctx!;
        // The average frame rate is still -1, as only 0.1 s has run.
        Assert.Equal((5, "True", "2.3.4", 0, string.Empty, -1, 0), (start.SessionNumber, start.Online, start.InstalledVersion, start.AbTest, start.AbTestName, start.AverageFps, start.BattlesCompleted));
        // The finish event already counts its own battle: BattlesCompleted is 1 here and was 0 in
        // the start event.
        Assert.Equal(("False", 1, 1), (finish.Online, finish.BattlesCompleted, (int)events[3].Data["battle_number"]));
        Assert.Equal(6 / 60f, start.CurrentSessionDuration, 0.0001f);
        Assert.True(rig.Analytics.HasCompletedFirstLoading);
        Assert.Equal(2, rig.Service.GetNextBattleNumber());
        Assert.Equal(4, rig.App.Events.Count);
        Assert.Equal(4, rig.Game.Events.Count);
    }

    [Fact]
    public void Average_frame_rate_is_minus_one_for_the_first_three_seconds_then_the_run_long_average()
    {
        using var rig = new Rig(frameDelta: 1f / 60f);
        // 170 frames last 2.83 s, just under the three seconds; the 20 frames after them bring the
        // total to 3.17 s.
        rig.Host.Step(170);
        Assert.Equal(-1, rig.Service.GetDefaultContext().AverageFps);
        rig.Host.Step(20);
        Assert.Equal(60, rig.Service.GetDefaultContext().AverageFps);
        rig.Host.FrameDelta = 1f / 20f;
        rig.Host.Step(190); // 9.5 s more at 20 frames a second: 380 frames over 12.67 s
        // 380 / 12.67 = 30. An average over recent frames alone would give 20.
        Assert.Equal(30, rig.Service.GetDefaultContext().AverageFps);
    }

    [Fact]
    public void Unfocused_time_counts_toward_no_timer()
    {
        using var rig = new Rig(frameDelta: 0.5f, firstLoadingDone: true);
        rig.Host.Step(4);
        rig.Host.Backend.ScriptFocus(false);
        // These frames would add 100 s if they counted. The 4 + 4 others of 0.5 s each make the 4
        // s expected below.
        rig.Host.Step(200);
        rig.Host.Backend.ScriptFocus(true);
        rig.Host.Step(4);

        var ctx = rig.Service.GetDefaultContext();
        // The frame that brings focus back counts; the one that takes it away does not.
        Assert.Equal(4.0f, ctx.CurrentSessionDuration, 0.001f);
        Assert.Equal(4.0f, rig.Analytics.TimeInGame, 0.001f);
        Assert.Equal(2, ctx.AverageFps); // 8 focused frames in 4 focused seconds
        Assert.Empty(rig.Maker.Events);
        Assert.Contains("[AnalyticsService] Focus changed: False", rig.Host.Log.Lines(LogSink.Info));
        Assert.Contains("[AnalyticsService] Focus changed: True", rig.Host.Log.Lines(LogSink.Info));
    }

    [Fact]
    public void Play_time_starts_with_the_first_loading_end_and_never_counts_loading()
    {
        using var rig = new Rig(frameDelta: 1f);
        // 70 s is longer than the 60 s between time events, yet before the first loading end it
        // adds no play time and sends nothing.
        rig.Host.Step(70);
        Assert.Equal(0f, rig.Analytics.TimeInGame);
        rig.Service.SendLoadingStart();
        rig.Host.Step(5);
        rig.Service.SendLoadingEnd();
        rig.Host.Step(10);
        Assert.Equal(10f, rig.Analytics.TimeInGame);
        // A later loading pauses the count: the five seconds after this call leave play time at
        // 10.
        rig.Service.SendLoadingStart();
        rig.Host.Step(5);
        Assert.Equal(10f, rig.Analytics.TimeInGame);
        Assert.DoesNotContain(rig.Maker.Events, e => e.Name == "time_event");

        // A later run counts from its first frame.
        using var later = new Rig(frameDelta: 1f, firstLoadingDone: true);
        later.Host.Step(3);
        Assert.Equal(3f, later.Analytics.TimeInGame);
    }

    [Fact]
    public void One_frame_of_130_seconds_sends_two_time_events_and_keeps_ten_seconds()
    {
        using var rig = new Rig(firstLoadingDone: true);
        // The delta is given straight to the engine, so one frame can be longer than the interval.
        // 130 = 2 × 60 + 10, so two events go out and 10 s are carried over.
        rig.Host.Engine.Step(130f);
        Assert.Equal(["time_event", "time_event"], rig.Maker.Events.Select(e => e.Name));
        Assert.Empty(rig.Maker.Events[0].Data);
        // 10 + 49.9 = 59.9 stays under 60; the 0.2 after it reaches 60.1 and sends the third
        // event.
        rig.Host.Engine.Step(49.9f);
        Assert.Equal(2, rig.Maker.Events.Count);
        rig.Host.Engine.Step(0.2f);
        Assert.Equal(3, rig.Maker.Events.Count);
    }

    [Fact]
    public void Play_time_adds_up_without_drift_after_a_long_play()
    {
        const float eighteenHours = 18 * 3600f;
        using var rig = new Rig(firstLoadingDone: true, timeInGame: eighteenHours);
        // Near 64,800 a float moves in steps of 1/256 s, so adding 1/60 s directly would round to
        // 4/256 each time and give 9.375 s after 600 frames instead of 10.
        rig.Host.Step(600);
        Assert.Equal(eighteenHours + 10f, rig.Analytics.TimeInGame, 0.01f);
    }

    [Fact]
    public void Every_provider_gets_its_own_copy_of_the_payload_and_one_that_throws_does_not_stop_the_others()
    {
        using var rig = new Rig();
        // App stands first in the provider order, so its added key and its exception come before
        // the other two get the event.
        rig.App.AddsKey = true;
        rig.App.Throws = true;
        rig.Maker.AddsKey = true;
        var data = new Dictionary<string, object> { ["k"] = "v" };

        rig.Service.SendEvent("custom", data, rig.Service.GetDefaultContext());
        // The same map goes out again through the overload without a context, for which the
        // providers record null.
        rig.Service.SendEvent("plain", data);

        Assert.Equal(["k"], data.Keys);
        // Game comes last and still sees the one key, so the keys added by app and maker stayed in
        // their own copies.
        Assert.Equal(["k"], rig.Game.Events[0].Data.Keys);
        Assert.Equal(["k", "added_by_maker"], rig.Maker.Events[0].Data.Keys);
        Assert.Equal(["custom", "plain"], rig.Game.Events.Select(e => e.Name));
        Assert.Null(rig.Game.Events[1].Ctx);
        Assert.NotSame(rig.App.Events[0].Data, rig.Maker.Events[0].Data);
        // One error for each of the two events: the failure is caught on both overloads, and app
        // is still called the second time.
        Assert.Equal(2, rig.Host.Log.Count(LogSink.Error, l => l.Contains("Analytics provider app failed on", StringComparison.Ordinal)));
    }
}
