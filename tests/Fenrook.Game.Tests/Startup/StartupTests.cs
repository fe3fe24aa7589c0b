using Fenrook.Engine;
using Fenrook.Facebook;
using Fenrook.RootScope;
using Fenrook.Sdk;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Startup;

public sealed class StartupTests
{
    /// <summary>
    /// Line prefixes of the real facades. A stub's line starts with "[Stub" and so matches none of
    /// them.
    /// </summary>
    private static readonly string[] FacadeClasses = ["[FirebaseService]", "[FacebookService]", "[ByteBrewService]", "[LumenoAnalyticsService]", "[AdjustService]"];

    [Fact]
    public void In_development_every_facade_is_a_stub_and_the_start_up_runs_step_for_step()
    {
        using var app = new AppFixture(development: true);
        var scope = app.Boot();
        var lobby = scope.Container!.Resolve<Fenrook.Battle.Lobby.LobbyVisualsProvider>().VisualRoot;
        // Read before any frame is stepped; the same object must be active once the battle is
        // loaded.
        Assert.False(lobby.ActiveSelf);
        Assert.IsType<StubFacebookService>(app.Container.Resolve<IFacebookService>());
        Assert.IsType<StubFirebaseService>(app.Container.Resolve<IFirebaseService>());
        Assert.IsType<StubAdjustService>(app.Container.Resolve<IAdjustService>());
        Assert.IsType<StubByteBrewService>(app.Container.Resolve<IByteBrewService>());
        Assert.IsType<StubLumenoAnalyticsService>(app.Container.Resolve<ILumenoAnalyticsService>());

        app.StepUntilBattle();
        // The scene can count as loaded before the code awaiting the load has moved on, so one
        // more frame lets loading_end go out.
        app.Host.Step();

        var lines = app.Lines();
        // Keeps the log's order, so the comparison below checks the sequence of the starts and
        // that each facade started once.
        string[] initialised = [.. lines.Where(l => l.EndsWith("] Initialized", StringComparison.Ordinal))];
        Assert.Equal(
            ["[StubFirebaseService] Initialized", "[StubFacebookService] Initialized", "[StubByteBrewService] Initialized",
                "[StubLumenoAnalyticsService] Initialized", "[StubAdjustService] Initialized"],
            initialised);
        int adjust = lines.IndexOf("[StubAdjustService] Initialized");
        int start = lines.FindIndex(l => l.StartsWith("[StubFirebaseService] loading_start", StringComparison.Ordinal));
        int end = lines.FindIndex(l => l.StartsWith("[StubFirebaseService] loading_end", StringComparison.Ordinal));
        // A missing line has index -1 and fails the lower bound. With adjust at 4 and start at 6
        // the range is 0 to 5 and the check passes.
        Assert.InRange(adjust, 0, start - 1);
        // A missing loading_end is -1 and fails too, as start is at least 1 by now.
        Assert.True(end > start);
        Assert.True(lobby.ActiveSelf);
        Assert.Equal(60, PlatformInfo.For(app.Host.Engine).TargetFrameRate);
        var battleScope = app.Battle!.FindComponent<StubBattleScope>()!;
        Assert.Same(scope, battleScope.Parent);
        Assert.DoesNotContain(lines, l => l.Contains("Can't get valid userPseudoId", StringComparison.Ordinal));
        // The stub facade must leave the SDK itself untouched.
        Assert.Empty(app.AppAnalytics.Calls);
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void On_a_device_the_real_facades_start_their_sdks_in_order_and_the_client_gets_the_key_and_the_ids()
    {
        using var app = new AppFixture(development: false, analytics: new LumenoAnalyticsSettings("test-key-0123456789abcd", "https://127.0.0.1:9"));
        app.Boot();
        Assert.IsType<FacebookService>(app.Container.Resolve<IFacebookService>());
        Assert.IsType<LumenoAnalyticsService>(app.Container.Resolve<ILumenoAnalyticsService>());
        // Taken from the game state before the start-up runs, as the analytics client and the
        // attribution SDK are both expected to receive this id.
        string guid = app.Container.Resolve<Fenrook.Persistence.GameStateService>().GameState.AnalyticsState.Guid;

        app.StepUntilBattle();
        app.Host.Step();

        var lines = app.Lines().Where(l => FacadeClasses.Any(c => l.StartsWith(c, StringComparison.Ordinal))).ToList();
        // Throws when a line is missing and prints what was logged. A plain -1 would count as
        // smaller than any index and let the order checks below pass for a line that never came.
        int Index(string line) => lines.IndexOf(line) is var i and >= 0 ? i : throw new Xunit.Sdk.XunitException($"missing: {line}\n{string.Join("\n", lines)}");
        // App analytics must have its token before the next three start. Those start in a fixed
        // order but may finish in any, as long as all are done before attribution begins.
        Assert.True(Index("[FirebaseService] Installation auth token received") < Index("[FacebookService] Initialization started"));
        Assert.True(Index("[FacebookService] Initialization started") < Index("[ByteBrewService] Initialization started"));
        Assert.True(Index("[ByteBrewService] Initialization started") < Index("[LumenoAnalyticsService] Initialization started"));
        int adjust = Index("[AdjustService] Initialization started");
        Assert.True(Index("[FacebookService] Initialized successfully") < adjust);
        Assert.True(Index("[ByteBrewService] Initialized successfully") < adjust);
        Assert.True(Index("[LumenoAnalyticsService] Initialized successfully") < adjust);
        // Index does the checking here, by throwing if the line is absent.
        Assert.Equal("[AdjustService] Initialization finished", lines[Index("[AdjustService] Initialization finished")]);

        // Only the first five calls are fixed; later ones are left open.
        Assert.Equal(["CheckAndFixDependencies", "GetInstallationToken(False)", "SetSessionTimeoutDuration", "SetUserId", "GetAnalyticsInstanceId"], app.AppAnalytics.Calls.Take(5));
        Assert.Equal(["Init", "ActivateApp"], app.Social.Calls);
        Assert.Equal("StartInitialization", app.GameAnalytics.Calls[0]);
        // Both calls carry the same pair of ids, so the pair has to be known before the client is
        // created.
        Assert.Equal(["Create(" + guid + ", standin-instance-0001)", "SetUserId(" + guid + ", standin-instance-0001)"], app.Client.Calls.Take(2));
        Assert.Equal("test-key-0123456789abcd", app.Client.ApiKey);
        var attribution = app.Attribution.StartedWith!;
        Assert.Equal((AttributionEnvironment.Production, AttributionLogLevel.Suppress, guid, "fenrook-social"),
            (attribution.Environment, attribution.LogLevel, attribution.ExternalDeviceId, attribution.SocialAppId));
        Assert.Equal("standin-adid", app.Container.Resolve<IAdjustService>().Id);

        // Every provider saw both loading events, in the facade's order, and the key is in no line.
        Assert.Equal(["loading_start", "loading_end"], app.AppAnalytics.Events.Select(e => e.Name));
        Assert.Equal(["loading_start", "loading_end"], app.Client.Events.Select(e => e.Name));
        Assert.Equal(["loading_start", "loading_end"], app.GameAnalytics.Events.Select(e => e.Name));
        // Looks for the beginning of the key, so a line with a shortened key would be caught as
        // well.
        Assert.DoesNotContain(app.Host.Log.Entries, e => e.Message.Contains("test-key", StringComparison.Ordinal));
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    /// <summary>
    /// Each row pairs a fault with a part of the log line it must cause. The fault's name selects
    /// the case in the test's switch, and the ending "hangs" decides which sink and how many frames
    /// are expected, so a new row needs a matching case and the same ending.
    /// </summary>
    public static TheoryData<string, string> Misbehaving => new()
    {
        { "social throws", "Social SDK initialisation failed" },
        { "social hangs", "Social SDK initialisation did not finish within 10 s" },
        { "app analytics throws", "App-analytics SDK initialisation failed" },
        { "app analytics hangs", "App-analytics SDK initialisation did not finish within 10 s" },
        { "game analytics throws", "Game-analytics SDK initialisation failed" },
        { "game analytics hangs", "Game-analytics SDK initialisation did not finish within 10 s" },
        { "pseudo id hangs", "Analytics client initialisation did not finish within 10 s" },
        { "client throws", "Analytics client initialisation failed" },
        { "attribution throws", "Attribution SDK initialisation failed" },
    };

    [Theory]
    [MemberData(nameof(Misbehaving))]
    public void An_sdk_that_throws_or_never_answers_is_logged_and_the_battle_scene_still_loads(string what, string line)
    {
        using var app = new AppFixture(development: false, analytics: new LumenoAnalyticsSettings("k", "https://127.0.0.1:9"));
        // One fault at a time, set before Boot so that it is in place when the facades start.
        switch (what)
        {
            case "social throws": app.Social.Outcome = StandInOutcome.Throw; break;
            case "social hangs": app.Social.Outcome = StandInOutcome.Hang; break;
            case "app analytics throws": app.AppAnalytics.Outcome = StandInOutcome.Throw; break;
            case "app analytics hangs": app.AppAnalytics.Outcome = StandInOutcome.Hang; break;
            case "game analytics throws": app.GameAnalytics.Outcome = StandInOutcome.Throw; break;
            case "game analytics hangs": app.GameAnalytics.Outcome = StandInOutcome.Hang; break;
            case "pseudo id hangs": app.AppAnalytics.InstanceIdOutcome = StandInOutcome.Hang; break;
            case "client throws": app.Client.CreateFailure = new ArgumentException("userId is null or empty"); break;
            case "attribution throws": app.Attribution.Outcome = StandInOutcome.Throw; break;
        }

        app.Boot();
        // The limit of 300 frames is 30 s, enough for a hang to run into its 10 s timeout and for
        // the count to be judged below.
        int frames = app.StepUntilBattle(maxFrames: 300);
        app.Host.Step();

        // A timeout is logged as a warning, an exception as an error.
        bool hang = what.EndsWith("hangs", StringComparison.Ordinal);
        var sink = hang ? LogSink.Warning : LogSink.Error;
        Assert.Contains(app.Host.Log.Lines(sink), l => l.Contains(line, StringComparison.Ordinal));
        // A hang costs its 10 s, so 100 frames plus up to 30 for the rest; two timeouts in a row
        // would need 200 and fail. A throw costs no waiting and must be through within 10 frames.
        Assert.True(frames >= (hang ? 100 : 0) && frames <= (hang ? 130 : 10), $"{frames} frames\n{string.Join("\n", app.Lines())}");
        // Holds for each row, even those where app analytics is the SDK at fault: its events are
        // still sent.
        Assert.Equal(["loading_start", "loading_end"], app.AppAnalytics.Events.Select(e => e.Name));
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void Every_battle_ended_unloads_once_and_loads_once_and_no_loading_event_follows_a_restart()
    {
        using var app = new AppFixture(development: true);
        app.Boot();
        app.StepUntilBattle();
        var events = app.Container.Resolve<IApplicationEventsService>();
        var seen = new List<Scene> { app.Battle! };
        int ended = 0;
        // Counts the raises, so the loop can wait for each battle's end in turn.
        events.BattleEnded += () => ended++;

        for (int battle = 1; battle <= 3; battle++)
        {
            // Waits for equality, so two raises within one frame would skip the number and run
            // into the 100-frame limit.
            app.Host.StepUntil(() => ended == battle, 100, $"battle {battle} ends");
            var before = seen[^1];
            // The old scene must be gone by the end of the frame in which its battle ended.
            Assert.True(before.IsUnloaded);
            app.StepUntilBattle();
            // A restart has to bring a new scene object, not one of the earlier ones under the
            // same name.
            Assert.DoesNotContain(app.Battle!, seen);
            seen.Add(app.Battle!);
            // A load that ran twice would leave two scenes of this name.
            Assert.Equal(1, app.Host.Scenes.Scenes.Count(s => s.Name == "BattleScene"));
            Assert.Same(app.Scope, app.Battle!.FindComponent<StubBattleScope>()!.Parent);
        }

        // Four loads have happened by now, the first and three restarts, yet each loading event
        // was sent once.
        Assert.Equal(1, app.Lines().Count(l => l.StartsWith("[StubFirebaseService] loading_start", StringComparison.Ordinal)));
        Assert.Equal(1, app.Lines().Count(l => l.StartsWith("[StubFirebaseService] loading_end", StringComparison.Ordinal)));
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void A_performance_overlay_is_switched_off_at_configuration()
    {
        using var app = new AppFixture(development: true);
        app.Boot();
        // The overlay is expected to be inactive, so the search must include inactive objects;
        // Single also fails if there are two.
        var overlay = app.Host.Scenes.GetScene("BootstrapScene")!.FindComponents<ScreenText>(includeInactive: true)
            .Single(t => t.SceneObject.Name == "Performance Overlay");
        Assert.False(overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_application_scope_holds_single_instances_for_the_run_and_hands_them_to_the_battle_scope()
    {
        using var app = new AppFixture(development: true);
        app.Boot();
        var c = app.Container;
        // The provider must give out the camera that is already in the scene, not another one.
        Assert.Same(Camera.Main, c.Resolve<MainCameraProvider>().Camera);
        Assert.Same(app.Host.Scenes.GetScene("BootstrapScene")!.FindComponent<Fenrook.Core.QuitPauseHandler>(), c.Resolve<Fenrook.Core.QuitPauseHandler>());
        // Resolving twice tells a single instance from one created per request.
        Assert.Same(c.Resolve<AnalyticsService>(), c.Resolve<AnalyticsService>());
        Assert.IsType<Fenrook.Debugging.Config.DebugSettings>(c.Resolve<Fenrook.Debugging.Config.DebugSettings>());
        Assert.Equal(0.5f, c.Resolve<Fenrook.Audio.AudioConfig>().DefaultSpatialBlend);

        app.StepUntilBattle();
        var battle = app.Battle!.FindComponent<StubBattleScope>()!.Container!;
        var audio = battle.Resolve<Fenrook.Audio.AudioService>();
        // The battle's container must pass on its parent's instance; a registration of its own
        // would create a second audio service.
        Assert.Same(c.Resolve<Fenrook.Audio.AudioService>(), audio);
        Assert.Same(c.Resolve<IApplicationEventsService>(), battle.Resolve<IApplicationEventsService>());
        Assert.Equal(30, audio.Wrappers.Count);
    }
}
