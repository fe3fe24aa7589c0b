/*
 * Checks the facades over the social, game analytics and app analytics SDKs, together with the
 * stubs used in their place. Each test creates a TestHost, sets how the SDK found through
 * For(host.Engine) will behave, runs the facade, and reads the SDK's recorded calls or the host's
 * log. The SDK has to be set up before the facade starts, since its readiness and outcome decide
 * the path taken.
 */
using System.Globalization;
using Fenrook.Engine;
using Fenrook.Facebook;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Sdk;
using Fenrook.Testing;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Analytics;

public sealed class SdkFacadeTests
{
    /// <summary>
    /// Shared by the tests of this class, while hosts and states are made anew in each test.
    /// </summary>
    private static readonly PrefixedLoggerFactory Loggers = new();

    private static GameStateService NewState() => new(new StateWriter<GameState>(Loggers), new StateReader<GameState>(Loggers));

    private static DefaultContext Context() => new()
    {
        TimeInGame = 1.5f,
        CurrentSessionDuration = 2.25f,
        SessionNumber = 3,
        Online = "True",
        AverageFps = 60,
        BattlesCompleted = 4,
        InstalledVersion = "1.0.0",
        AbTest = 0,
        AbTestName = string.Empty,
    };

    /// <summary>
    /// An SDK that is ready already gets no Init call but is still activated once; one that fails
    /// is asked once and not activated.
    /// </summary>
    [Theory]
    [InlineData(true, StandInOutcome.Succeed, new[] { "Initialization started", "Already initialized" }, 1, 0)]
    [InlineData(false, StandInOutcome.Succeed, new[] { "Initialization started", "Initialized successfully" }, 1, 1)]
    [InlineData(false, StandInOutcome.Fail, new[] { "Initialization started", "Initialization failed" }, 0, 1)]
    public async Task The_social_facade_reports_one_activation_once_the_sdk_is_ready(bool ready, StandInOutcome outcome, string[] lines, int activations, int inits)
    {
        using var host = new TestHost();
        var sdk = SocialSdk.For(host.Engine);
        sdk.IsInitialized = ready;
        sdk.Outcome = outcome;

        await new FacebookService(Loggers).InitializeAsync(CancellationToken.None);

        Assert.Equal(lines.Select(l => "[FacebookService] " + l), host.Log.Entries.Select(e => e.Message));
        // Only the last line tells the outcome, so its sink is what changes: error after a
        // failure, info otherwise.
        Assert.Equal(outcome == StandInOutcome.Fail ? LogSink.Error : LogSink.Info, host.Log.Entries[^1].Sink);
        Assert.Equal(activations, sdk.ActivationCount);
        Assert.Equal(inits, sdk.Calls.Count(c => c == "Init"));
    }

    [Fact]
    public void The_stub_social_facade_logs_once_and_names_a_placeholder_app_id()
    {
        using var host = new TestHost();
        var stub = new StubFacebookService(Loggers);
        // The stub completes at once, so no frame has to be stepped.
        Assert.True(stub.InitializeAsync(CancellationToken.None).IsCompletedSuccessfully);
        Assert.Equal("FacebookAppId", stub.FacebookAppId);
        Assert.Equal(["[StubFacebookService] Initialized"], host.Log.Lines(LogSink.Info));
    }

    [Fact]
    public void Battle_start_reaches_the_game_analytics_sdk_with_fifteen_texts_and_the_app_analytics_sdk_with_five_then_nine_properties()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, which shows what follows the current culture: event
        // parameters become "0,5", while user properties stay "1.5". The finally block restores
        // the old culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var host = new TestHost();
            var state = NewState();
            var game = new ByteBrewService(state, Loggers);
            var app = new FirebaseService(state, Loggers);
            // With no frames to wait for, initialization is done when the call returns, so the
            // task can be dropped and IsInitialized checked at once.
            GameAnalyticsSdk.For(host.Engine).FramesToInitialize = 0;
            _ = game.InitializeAsync(CancellationToken.None);
            Assert.True(game.IsInitialized);

            // Builds a new map for each facade, because ByteBrewService adds its own entries to
            // the map it is given.
            Dictionary<string, object> Data() => new()
            {
                ["config_name"] = "Level01",
                ["prefab_name"] = "L1",
                ["type"] = "Sequence",
                ["first_turn"] = "Player",
                ["battle_number"] = 2,
                ["time_from_start"] = 0.5f,
            };
            app.SendEvent("battle_start", Data(), Context());
            game.SendEvent("battle_start", Data(), Context());

            var sent = GameAnalyticsSdk.For(host.Engine).Events.Single().Parameters;
            // Six payload entries, then user_id, then the nine context values: 16 in all, in that
            // order.
            Assert.Equal(
                ["config_name", "prefab_name", "type", "first_turn", "battle_number", "time_from_start", "user_id", "time_in_game",
                    "current_session_duration", "session_num", "online", "average_fps", "battles_completed", "installed_version", "ab_test", "ab_test_name"],
                sent.Keys);
            // Numbers arrive as text here, the whole battle number included.
            Assert.Equal(("0,5", "1,5", state.GameState.AnalyticsState.Guid, "2"), (sent["time_from_start"], sent["time_in_game"], sent["user_id"], sent["battle_number"]));

            var appSdk = AppAnalyticsSdk.For(host.Engine);
            var logged = appSdk.Events.Single();
            // The context adds nothing to these parameters; it goes to the SDK as user properties
            // instead.
            Assert.Equal(6, logged.Parameters.Length);
            Assert.Equal(("time_from_start", "0,5"), logged.Parameters[5]);
            // The event is logged first and the nine properties follow, the reverse of the order
            // in LumenoAnalyticsService.
            Assert.Equal(["LogEvent(battle_start)", .. new[] { "time_in_game", "current_session_duration", "session_num", "online", "average_fps", "battles_completed", "installed_version", "ab_test", "ab_test_name" }.Select(p => $"SetUserProperty({p})")],
                appSdk.Calls);
            Assert.Equal(("1.5", "2.25", "60", ""), (appSdk.UserProperties["time_in_game"], appSdk.UserProperties["current_session_duration"], appSdk.UserProperties["average_fps"], appSdk.UserProperties["ab_test_name"]));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Before_the_game_analytics_sdk_is_ready_its_events_are_dropped_but_the_map_gains_its_ten_entries()
    {
        using var host = new TestHost();
        var game = new ByteBrewService(NewState(), Loggers);
        var data = new Dictionary<string, object> { ["k"] = 1 };
        game.SendEvent("loading_start", data, Context());
        // One entry of its own, user_id and the nine context values make 11. The caller's map is
        // changed even though the event goes nowhere.
        Assert.Equal(11, data.Count);
        Assert.Empty(GameAnalyticsSdk.For(host.Engine).Events);
    }

    [Fact]
    public void A_game_analytics_sdk_that_never_gets_ready_is_given_up_when_the_start_up_is_cancelled()
    {
        using var host = new TestHost();
        GameAnalyticsSdk.For(host.Engine).Outcome = StandInOutcome.Hang;
        var game = new ByteBrewService(NewState(), Loggers);
        using var cts = new CancellationTokenSource();
        // Turned into a Task so its state can be read repeatedly between frames without awaiting
        // it.
        var init = game.InitializeAsync(cts.Token).AsTask();
        host.Step(5);
        Assert.False(init.IsCompleted);
        cts.Cancel();
        // Gives the waiting start-up frames in which to notice the cancellation.
        host.Step(2);
        // Either ending will do, cancelled or normal; what matters is that the wait is over and
        // the service does not claim to be ready.
        Assert.True(init.IsCanceled || init.IsCompletedSuccessfully);
        Assert.False(game.IsInitialized);
    }

    [Fact]
    public async Task An_unavailable_dependency_is_logged_and_the_app_analytics_start_goes_on()
    {
        using var host = new TestHost();
        var sdk = AppAnalyticsSdk.For(host.Engine);
        sdk.Outcome = StandInOutcome.Fail;
        var state = NewState();
        await new FirebaseService(state, Loggers).InitAsync(CancellationToken.None);
        // The failure is only logged: the user id and the session timeout checked next are still
        // set afterwards.
        Assert.Equal(["[FirebaseService] Failing DependencyStatus = UnavailableMissing"], host.Log.Lines(LogSink.Error));
        Assert.Equal(state.GameState.AnalyticsState.Guid, sdk.UserId);
        Assert.Equal(TimeSpan.FromMinutes(2), sdk.SessionTimeout);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("standin-installation-token", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stub_providers_write_the_payload_and_the_context_as_compact_json()
    {
        using var host = new TestHost();
        var stub = new StubByteBrewService(Loggers);
        // "b" stands before "a" to show that the JSON keeps the order of insertion and does not
        // sort the keys.
        var data = new Dictionary<string, object> { ["b"] = 1, ["a"] = "x", ["f"] = 0.5f, ["r"] = true };
        stub.SendEvent("e", data);
        stub.SendEvent("e", data, Context());
        // Unlike ByteBrewService, the stub leaves the caller's map as it was, even when given a
        // context.
        Assert.Equal(4, data.Count);
        // Without a context the entry is a single line; with one, the name, the data and the
        // context each take a line.
        Assert.Equal(
            ["[StubByteBrewService] e, data = {\"b\":1,\"a\":\"x\",\"f\":0.5,\"r\":true}",
                "[StubByteBrewService] e\ndata = {\"b\":1,\"a\":\"x\",\"f\":0.5,\"r\":true}\nctx = {\"TimeInGame\":1.5,\"CurrentSessionDuration\":2.25,\"SessionNumber\":3,\"Online\":\"True\",\"AverageFps\":60,\"BattlesCompleted\":4,\"InstalledVersion\":\"1.0.0\",\"AbTest\":0,\"AbTestName\":\"\"}"],
            host.Log.Lines(LogSink.Info));
    }

    [Fact]
    public void The_stub_attribution_facade_answers_its_placeholders()
    {
        using var host = new TestHost();
        var stub = new StubAdjustService(Loggers);
        stub.Initialize();
        // The same two texts turn up in the purchase validation test of LumenoWrapperTests, so
        // changing them breaks both.
        Assert.Equal(("StubAdjustID", "StubRevenueToken"), (stub.Id, stub.RevenueToken));
        Assert.Equal(["[StubAdjustService] Initialized"], host.Log.Lines(LogSink.Info));
    }
}
