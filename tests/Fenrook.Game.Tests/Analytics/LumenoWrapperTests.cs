/*
 * Checks LumenoAnalyticsService against a RecordingLumenoClient, which lists the calls that reach
 * it, and a scripted pseudo id. Events sent before InitializeAsync are held back; initialization
 * asks for the pseudo id, creates the client, sets the user id and then replays them. The tests
 * compare call lists in full or in part, so the order of calls counts as much as their content.
 * With an empty key or address nothing reaches the client, and stub behaviour takes over.
 */
using Fenrook.Engine;
using Fenrook.Game.Tests.Startup;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Testing;
using Lumeno.Analytics.Shared.Common.Objects;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Analytics;

public sealed class LumenoWrapperTests
{
    /// <summary>
    /// Used twice over: as the value the client must receive, and as text that must not turn up in
    /// the log.
    /// </summary>
    private const string Key = "abcdefghijklmnopqrstuvw";

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Without settings the rig gets a key and an address, so analytics is on.
        /// </summary>
        public Rig(LumenoAnalyticsSettings? settings = null)
        {
            Host = new TestHost();
            var loggers = new PrefixedLoggerFactory();
            State = new GameStateService(new StateWriter<GameState>(loggers), new StateReader<GameState>(loggers));
            // Ids and Client can be passed here because property initializers run before the
            // constructor body.
            Wrapper = new LumenoAnalyticsService(State, Ids, new StubAdjustService(loggers), loggers,
                settings ?? new LumenoAnalyticsSettings(Key, "https://127.0.0.1:9"), Client);
        }

        public TestHost Host { get; }

        public GameStateService State { get; }

        public string Guid => State.GameState.AnalyticsState.Guid;

        public PseudoIds Ids { get; } = new();

        public RecordingLumenoClient Client { get; } = new();

        public LumenoAnalyticsService Wrapper { get; }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>An app-analytics facade that only answers the pseudo id, as scripted.</summary>
    private sealed class PseudoIds : IFirebaseService
    {
        /// <summary>
        /// Run afresh at each request, inside GetUserPseudoIdAsync. That method is not async, so an
        /// exception from here leaves the call itself and not a faulted task.
        /// </summary>
        public Func<string?> Answer { get; set; } = () => "instance-1";

        public ValueTask InitAsync(CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public ValueTask<string?> GetUserPseudoIdAsync(CancellationToken cancellationToken) => ValueTask.FromResult(Answer());

        public void SendEvent(string name, Dictionary<string, object> data)
        {
        }

        public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx)
        {
        }
    }

    /// <summary>
    /// Gives the session number as the only varying value, so contexts from different calls can be
    /// told apart by it.
    /// </summary>
    private static DefaultContext Context(int session) => new()
    {
        TimeInGame = 12.5f,
        CurrentSessionDuration = 3.25f,
        SessionNumber = session,
        Online = "True",
        AverageFps = 59,
        BattlesCompleted = 2,
        InstalledVersion = "1.0.0",
        AbTest = 0,
        AbTestName = string.Empty,
    };

    [Fact]
    public async Task Eleven_events_before_the_client_exists_ten_are_replayed_in_order_without_properties_and_the_eleventh_is_dropped()
    {
        using var rig = new Rig();
        for (int i = 1; i <= 11; i++)
        {
            // The number is in both the name and the parameter, so a replayed event can be matched
            // with its own payload.
            rig.Wrapper.SendEvent($"e{i}", new Dictionary<string, object> { ["i"] = i }, Context(i));
        }

        Assert.Empty(rig.Client.Calls);
        // The first ten events are cached in silence; only the eleventh meets the full cache and
        // logs.
        Assert.Single(rig.Host.Log.Lines(LogSink.Info), "[LumenoAnalyticsService] Cached events capacity reached");

        await rig.Wrapper.InitializeAsync(CancellationToken.None);

        // Each event was sent with a context, yet no SetUserProperty call shows up: replayed
        // events go out without theirs.
        Assert.Equal(
            [$"Create({rig.Guid}, instance-1)", $"SetUserId({rig.Guid}, instance-1)", .. Enumerable.Range(1, 10).Select(i => $"SendEvent(e{i})")],
            rig.Client.Calls);
        Assert.Equal(Enumerable.Range(1, 10), rig.Client.Events.Select(e => (int)e.Parameters["i"]));
        var lines = rig.Host.Log.Lines(LogSink.Info).ToList();
        // The cache is emptied before success is reported.
        Assert.True(lines.IndexOf("[LumenoAnalyticsService] Sending 10 cached events") < lines.IndexOf("[LumenoAnalyticsService] Initialized successfully"));
        Assert.Equal(Key, rig.Client.ApiKey);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Each_event_with_context_sets_the_nine_user_properties_first()
    {
        using var rig = new Rig();
        await rig.Wrapper.InitializeAsync(CancellationToken.None);
        // Drops the Create and SetUserId calls, so the list below holds only what the one event
        // caused.
        rig.Client.Calls.Clear();

        rig.Wrapper.SendEvent("battle_start", new Dictionary<string, object> { ["battle_number"] = 3 }, Context(7));

        string[] names = ["time_in_game", "current_session_duration", "session_num", "online", "average_fps", "battles_completed", "installed_version", "ab_test", "ab_test_name"];
        Assert.Equal([.. names.Select(n => $"SetUserProperty({n})"), "SendEvent(battle_start)"], rig.Client.Calls);
        object[] values = [12.5f, 3.25f, 7, "True", 59, 2, "1.0.0", 0, string.Empty];
        var sent = rig.Client.Events.Single().Properties;
        Assert.Equal(values, names.Select(n => sent[n]));
        // The types are checked apart from the values: numbers must arrive as float or int and not
        // as text.
        Assert.Equal([typeof(float), typeof(float), typeof(int), typeof(string), typeof(int), typeof(int), typeof(string), typeof(int), typeof(string)], names.Select(n => sent[n].GetType()));
    }

    /// <summary>
    /// The first item only labels a failure. "throw" and "cancel" are not ids but pick a behaviour
    /// in the test's switch, and 65 characters is one more than the longest id kept.
    /// </summary>
    public static TheoryData<string, string?> BadPseudoIds => new()
    {
        { "absent", null },
        { "empty", string.Empty },
        { "blank", "   " },
        { "too long", new string('x', 65) },
        { "error", "throw" },
        { "cancelled", "cancel" },
    };

    [Theory]
    [MemberData(nameof(BadPseudoIds))]
    public async Task A_pseudo_id_that_cannot_be_had_falls_back_to_the_player_id(string why, string? answer)
    {
        using var rig = new Rig();
        using var cts = new CancellationTokenSource();
        // The "cancel" case returns a well-formed id but cancels the token on the way, and the id
        // must then be refused as well.
        rig.Ids.Answer = answer switch
        {
            "throw" => () => throw new InvalidOperationException("no instance id"),
            "cancel" => () => { cts.Cancel(); return "instance-1"; }
            ,
            _ => () => answer,
        };

        // Neither the exception nor the cancelled token may escape from here: initialization has
        // to complete.
        await rig.Wrapper.InitializeAsync(cts.Token);

        Assert.True(rig.Wrapper.IsInitialized, why);
        // The player id takes both places, in Create as well as in SetUserId.
        Assert.Equal([$"Create({rig.Guid}, {rig.Guid})", $"SetUserId({rig.Guid}, {rig.Guid})"], rig.Client.Calls);
        Assert.Contains("[LumenoAnalyticsService] Can't get valid userPseudoId", rig.Host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public async Task A_pseudo_id_of_the_longest_allowed_length_is_kept()
    {
        using var rig = new Rig();
        // 64 characters is the upper edge; the 65 of the theory above already falls back.
        string id = new('y', 64);
        rig.Ids.Answer = () => id;
        await rig.Wrapper.InitializeAsync(CancellationToken.None);
        Assert.Equal($"Create({rig.Guid}, {id})", rig.Client.Calls[0]);
        Assert.Empty(rig.Host.Log.Lines(LogSink.Error));
    }

    [Theory]
    [InlineData("", "https://127.0.0.1:9")]
    [InlineData(Key, "")]
    public async Task Without_a_key_or_an_address_analytics_is_off_and_the_wrapper_behaves_as_the_stub(string key, string address)
    {
        using var rig = new Rig(new LumenoAnalyticsSettings(key, address));
        await rig.Wrapper.InitializeAsync(CancellationToken.None);
        rig.Wrapper.SendEvent("loading_start", [], Context(1));
        // Kept as a task and awaited only after the host has been stepped, because frames move
        // only when the test steps them; awaiting here could wait for frames that never come.
        var response = rig.Wrapper.PrepareTransactionAsync("gems", isTest: true);
        rig.Host.StepSeconds(1.1f);

        Assert.True(rig.Wrapper.IsOff);
        Assert.Empty(rig.Client.Calls);
        Assert.Single(rig.Host.Log.Lines(LogSink.Warning), l => l.Contains("Analytics is off", StringComparison.Ordinal));
        var info = rig.Host.Log.Lines(LogSink.Info);
        Assert.Contains("[StubLumenoAnalyticsService] Initialized", info);
        // Compares the beginning only: the first context value is enough to show that the context
        // was written too.
        Assert.Contains(info, l => l.StartsWith("[StubLumenoAnalyticsService] loading_start\ndata = {}\nctx = {\"TimeInGame\":12.5,", StringComparison.Ordinal));
        Assert.True((await response).IsValid);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_purchase_validation_carries_the_attribution_id_and_revenue_token()
    {
        using var rig = new Rig();
        await rig.Wrapper.InitializeAsync(CancellationToken.None);
        ValidationResponse response = await rig.Wrapper.ValidateTransactionAsync("gems", "t-1", "receipt", isTest: true);
        Assert.True(response.IsValid);
        // The token and the attribution id come from the StubAdjustService given to the wrapper in
        // Rig. Create and SetUserId are already in the list, so the last call is read.
        Assert.Equal("ValidateTransaction(gems, StubRevenueToken, StubAdjustID)", rig.Client.Calls[^1]);
    }
}
