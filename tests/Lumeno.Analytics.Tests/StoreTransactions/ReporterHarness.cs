/*
 * Builds what the purchase tests run on: a client with a test back end, an event processor and a
 * reporter wired to both. StartAsync makes them in that order, because the processor comes from
 * the client and the reporter needs the two. The reporter's log events end up in the processor's
 * active batches, where the helpers read them back.
 */
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Client.StoreTransactions;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Tests.Backend;
using Lumeno.Analytics.Tests.Client;

namespace Lumeno.Analytics.Tests.StoreTransactions;

/// <summary>A purchase reporter on a client whose batches stay in memory, against the real test back end.</summary>
internal sealed class ReporterHarness : IAsyncDisposable
{
    private ReporterHarness(ClientHarness client, EventProcessor processor, StoreTransactionValidator reporter)
    {
        Client = client;
        Processor = processor;
        Reporter = reporter;
    }

    public ClientHarness Client { get; }

    /// <summary>
    /// Not null here, because StartAsync alone calls the private constructor and starts its client
    /// with a back end.
    /// </summary>
    public TestBackend Backend => Client.Backend!;

    public EventProcessor Processor { get; }

    public StoreTransactionValidator Reporter { get; }

    /// <summary>Loops that never turn within a test, so that the log events stay in the active batches.</summary>
    public static EventProcessorSettings QuietSettings() => new(ClientHarness.ApiKey)
    {
        CacheInterval = TimeSpan.FromHours(1),
        SendInterval = TimeSpan.FromHours(1),
    };

    public static async Task<ReporterHarness> StartAsync(TimeSpan? requestTimeout = null)
    {
        var client = await ClientHarness.StartAsync(withBackend: true);
        var settings = QuietSettings();
        var processor = client.Processor(settings);
        var reporter = Make(client, processor, requestTimeout);
        return new ReporterHarness(client, processor, reporter);
    }

    /// <summary>
    /// Static, so that a test can make several reporters over one client and processor. The caller
    /// then owns the reporter and has to dispose it.
    /// </summary>
    public static StoreTransactionValidator Make(ClientHarness client, EventProcessor processor, TimeSpan? requestTimeout = null) =>
        new(QuietSettings(), ClientFixture.FastSettings(requestTimeout), processor, client.LoggerFactory(), client.Environment().CreateConnection);

    /// <summary>The "store_transaction_log" events logged so far, in order.</summary>
    public IReadOnlyList<Event> LogEvents() =>
        [.. Processor.ActiveBatches.SelectMany(b => b.Events ?? []).Where(e => e.Name == StoreTransactionValidator.LogEventName)];

    public IReadOnlyList<string?> LogMessages() => [.. LogEvents().Select(e => Parameter(e, "message") as string)];

    /// <summary>
    /// Fails the test if the name is absent or occurs twice; a parameter that is present may still
    /// hold null.
    /// </summary>
    public static object? Parameter(Event logEvent, string name) =>
        Assert.Single(logEvent.Parameters!, p => p.Name == name).Value;

    /// <summary>
    /// Polls up to 500 times with 10 ms between, so it gives up after five seconds or a little
    /// more. More calls than asked for also pass, so a test that needs an exact count must check it
    /// itself.
    /// </summary>
    public async Task WaitForCallsAsync(int count)
    {
        for (var i = 0; i < 500 && Backend.Calls.Count < count; i++)
        {
            await Task.Delay(10);
        }

        Assert.True(Backend.Calls.Count >= count, $"The back end saw {Backend.Calls.Count} calls, not {count}.");
    }

    public async ValueTask DisposeAsync()
    {
        // The reporter goes before the client it connects through. A test may have disposed it
        // already.
        Reporter.Dispose();
        await Client.DisposeAsync();
    }
}
