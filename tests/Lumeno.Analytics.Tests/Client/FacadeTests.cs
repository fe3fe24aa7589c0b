/*
 * Checks LumenoAnalyticsProvider as the game uses it: creating the client, sending events,
 * reporting purchases, quitting and disposing. At most one client is active in the process, held
 * in a static ActiveInstance that Dispose clears, so a test must dispose its client or the next
 * one would be handed it. Some tests use the short overload, which finds the running engine by
 * itself; others go through the private Create helper, which passes the harness environment.
 */
using Fenrook.Engine;
using Lumeno.Analytics.Client;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Tests.Client;

public sealed class FacadeTests
{
    [Fact]
    public async Task The_game_s_overload_builds_one_client_for_the_process_from_the_running_engine()
    {
        // The harness must come first: its engine is the running one that the overload below picks
        // up, as no environment is passed.
        await using var harness = await ClientHarness.StartAsync();
        var settings = new EventProcessorSettings(ClientHarness.ApiKey);
        using var first = LumenoAnalyticsProvider.Create(settings, new BackendConnectionSettings(), "user-1", "pseudo-1", false);
        // While a client is live, Create returns it and ignores the new key and ids. The first
        // batch below therefore still belongs to "user-1".
        var second = LumenoAnalyticsProvider.Create(new EventProcessorSettings("other"), "user-2", "pseudo-2", true);

        Assert.Same(first, second);
        first.SetUserId("user-1", "pseudo-1");
        first.SendEvent("loading_start");
        first.SendEvent("battle_finish", new Dictionary<string, object> { ["shots"] = 3 });
        first.SendEvent("listed", [new EventParameter("k", "v")]);
        // A user property is not an event, so the list below holds just the three names sent.
        first.SetUserProperty("online", "True");
        var events = first.Processor.ActiveBatches.SelectMany(b => b.Events!).ToArray();
        Assert.Equal(["loading_start", "battle_finish", "listed"], events.Select(e => e.Name));
        // An event sent without parameters has null here, not an empty list.
        Assert.Null(events[0].Parameters);
        Assert.Equal("user-1", first.Processor.ActiveBatches[0].UserId);
        Assert.Equal(1, first.SessionTracker.SessionCount);

        first.Dispose();
        // A repeated Dispose must do nothing, and the using declaration adds one more at the end
        // of the test.
        first.Dispose();
        // Dispose has cleared the active client, so this call builds a new one and its own user id
        // takes effect.
        using var third = LumenoAnalyticsProvider.Create(settings, "user-3", "pseudo-3", false);
        Assert.NotSame(first, third);
        Assert.Equal("user-3", third.Processor.UserId);
    }

    [Fact]
    public async Task A_missing_api_key_fails_even_while_a_client_is_live()
    {
        await using var harness = await ClientHarness.StartAsync();
        // With a live client, Create could simply return it. The null key must still fail, so the
        // check has to come before that shortcut.
        using var live = Create(harness, "user-1");
        var error = Assert.Throws<ArgumentNullException>(() => LumenoAnalyticsProvider.Create((string)null!, "u", "p", false));
        Assert.Equal("apiKey", error.ParamName);
        // Only one argument is null in each constructor call, so ParamName shows which check
        // answered.
        Assert.Equal("loggerFactory", Assert.Throws<ArgumentNullException>(() => new EventProcessor(new EventProcessorSettings("k"), null, "u", "p", null!, harness.Environment())).ParamName);
        Assert.Equal("settings", Assert.Throws<ArgumentNullException>(() => new EventProcessor(null!, null, "u", "p", harness.LoggerFactory(), harness.Environment())).ParamName);
    }

    [Fact]
    public async Task A_failed_create_leaves_no_loop_subscription_or_folder_lock_behind()
    {
        await using var harness = await ClientHarness.StartAsync(withBackend: true);
        Assert.Throws<ArgumentException>(() => Create(harness, " "));
        // SdkOnlyLoggerFactory compiles as an argument but cannot be cast to the further logger
        // interface the client needs, so creation fails at a different point than with the blank
        // user id.
        Assert.Throws<InvalidCastException>(() => LumenoAnalyticsProvider.Create(ClientHarness.FastSettings(), null, "u", "p", new SdkOnlyLoggerFactory(), harness.Environment()));
        Assert.Null(LumenoAnalyticsProvider.ActiveInstance);

        using var client = Create(harness, "user-1");
        client.SendEvent("after");
        // Stores the event at once instead of at the next interval, so the file can be counted
        // straight away.
        client.Processor.SyncFlushQueue();
        Assert.Single(harness.StoredFiles());
        // A folder lock still held by a failed attempt would make this client warn that another
        // process uses the folder.
        Assert.Equal(0, harness.Log.Count(LogSink.Warning, l => l.Contains("another process", StringComparison.Ordinal)));
        await BatchingTests.WaitUntil(() => harness.Backend!.Batches.Count == 1);

        // A loop left over from the failed attempts would have sent too.
        await Task.Delay(300);
        Assert.Single(harness.Backend!.EventRequests);
    }

    [Fact]
    public async Task Quitting_stores_the_pending_events_stops_the_loops_and_keeps_the_client_active()
    {
        await using var harness = await ClientHarness.StartAsync();
        // The cache loop will not come round within an hour, so the stored file can only come from
        // the quit.
        var settings = new EventProcessorSettings(ClientHarness.ApiKey) { CacheInterval = TimeSpan.FromHours(1) };
        var client = LumenoAnalyticsProvider.Create(settings, null, "user-1", "pseudo-1", harness.LoggerFactory(), harness.Environment());
        try
        {
            client.SendEvent("last");
            harness.Engine.Dispose();

            Assert.Single(harness.StoredFiles());
            // Quitting is not disposing: the client stays active and accepts calls, but drops new
            // events without an exception.
            Assert.Same(client, LumenoAnalyticsProvider.ActiveInstance);
            client.SendEvent("ignored");
            Assert.Empty(client.Processor.ActiveBatches);
        }
        finally
        {
            // Clears the static instance even when an assertion fails, so that later tests do not
            // get this client.
            client.Dispose();
        }
    }

    [Fact]
    public async Task The_purchase_reporter_answers_without_throwing()
    {
        await using var harness = await ClientHarness.StartAsync();
        var client = Create(harness, "user-1");
        // The harness has no back end, so the request fails, and the failure comes back as an
        // error in the result instead of an exception.
        var prepared = await client.TransactionValidator.PrepareTransactionAsync("product", isTest: true);
        client.Dispose();
        // The validator remains reachable after the client is disposed and answers with its own
        // error, which callers can tell from a failed request.
        var validated = await client.TransactionValidator.ValidateTransactionAsync("product", "t", "r", true);

        Assert.Equal([ResponseError.RequestFailed], prepared.Errors);
        Assert.False(prepared.IsValid);
        Assert.Equal([ResponseError.ObjectDisposed], validated.Errors);
    }

    /// <summary>
    /// Uses the fast settings, so both loops come round within a test, and the fixed pseudo id.
    /// Errors in the user id pass through to the caller.
    /// </summary>
    private static LumenoAnalyticsProvider Create(ClientHarness harness, string userId) =>
        LumenoAnalyticsProvider.Create(ClientHarness.FastSettings(), null, userId, "pseudo-1", harness.LoggerFactory(), harness.Environment());

    /// <summary>A factory that serves the SDK's logger interface only.</summary>
    private sealed class SdkOnlyLoggerFactory : Lumeno.Client.Core.Logger.ILoggerFactory
    {
        /// <summary>
        /// Wrapped rather than inherited: a subclass would pass the cast that this factory has to
        /// fail.
        /// </summary>
        private readonly EngineLoggerFactory _inner = new(Microsoft.Extensions.Logging.LogLevel.Warning);

        public ICategoryLogger CreateLogger<T>() => _inner.CreateLogger<T>();

        public ICategoryLogger CreateLogger(string categoryName) => _inner.CreateLogger(categoryName);

        public void Dispose() => _inner.Dispose();
    }
}
