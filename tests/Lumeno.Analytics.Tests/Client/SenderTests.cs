/*
 * Runs the background sender against a scripted in-process back end and checks what arrives, in
 * which order and how often. A test fills an event batch cache, either directly with SaveAsync or
 * through a processor, scripts the back end, then builds the sender, whose loop is running as soon
 * as it is constructed. From there the sender works on its own, so the tests poll the back end's
 * records and the cache counts with WaitUntil rather than await a send. Stored files and memory
 * count are checked beside the received batches, because a delivered batch must leave the cache as
 * well.
 */
using Grpc.Core;
using Grpc.Net.Client.Configuration;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Tests.Backend;

namespace Lumeno.Analytics.Tests.Client;

public sealed class SenderTests
{
    /// <summary>
    /// Counted per attempt on the back end, so a retry inside one client call raises the count
    /// although the sender made one send.
    /// </summary>
    private const string ApplyBatchPath = "/IEventService/ApplyBatchAsync";

    // Older batches would go in the first pass's cleanup.
    private static readonly DateTime Recent = DateTime.UtcNow.AddMinutes(-1);

    /// <summary>
    /// Three attempts with waits of at most about 10 ms and 12 ms (10 x 1.2), under the 20 ms cap,
    /// so a retried call ends well within the polling time. Unavailable is the one status listed;
    /// another status fails the call at its first attempt.
    /// </summary>
    private static BackendConnectionSettings QuickRetries() => new()
    {
        RequestTimeout = TimeSpan.FromSeconds(5),
        ConnectTimeout = TimeSpan.FromSeconds(2),
        RetryPolicy = new RetryPolicy
        {
            MaxAttempts = 3,
            InitialBackoff = TimeSpan.FromMilliseconds(10),
            MaxBackoff = TimeSpan.FromMilliseconds(20),
            BackoffMultiplier = 1.2,
            RetryableStatusCodes = { StatusCode.Unavailable },
        },
    };

    /// <summary>
    /// With a send interval of one hour a second pass cannot come in time, so the three batches
    /// have to leave in the first pass.
    /// </summary>
    [Fact]
    public async Task Three_stored_batches_go_out_in_key_order_with_a_pause_between_them()
    {
        await using var harness = await ClientHarness.StartAsync(withBackend: true);
        var settings = new EventProcessorSettings(ClientHarness.ApiKey) { SendInterval = TimeSpan.FromHours(1) };
        var cache = harness.Cache(settings);
        // Saved in the order 2, 0, 1, so a sender that followed the order of saving would fail the
        // comparison by creation time below.
        var batches = new[] { 2, 0, 1 }.Select(i => Batches.Make(Recent.AddSeconds(i))).ToList();
        await cache.SaveAsync(batches, CancellationToken.None);

        using var sender = NewSender(harness, cache, settings);
        var backend = harness.Backend!;
        // The back end has a batch before the client sees the reply and drops it from the cache,
        // so both conditions are needed before the files are checked.
        await BatchingTests.WaitUntil(() => backend.Batches.Count == 3 && cache.MemoryCount == 0, seconds: 5);

        var sent = backend.EventRequests.Select(ReceivedId).ToArray();
        Assert.Equal(batches.OrderBy(b => b.CreatedDateTime).Select(b => b.BatchId), sent);
        // These are Stopwatch ticks, not TimeSpan ticks, hence the division by Frequency below.
        var times = backend.Calls.Select(c => c.ElapsedTicks).ToArray();
        for (var i = 1; i < 3; i++)
        {
            var gap = TimeSpan.FromSeconds((times[i] - times[i - 1]) / (double)System.Diagnostics.Stopwatch.Frequency);
            // The default pause lies between 100 and 1000 ms; the range gives 5 ms of slack below
            // for timer rounding and 500 ms above for a slow machine.
            Assert.InRange(gap.TotalMilliseconds, 95, 1500);
        }

        Assert.All(backend.Calls, c => Assert.Equal((ClientHarness.ApiKey, "0.4.5"), (c.ApiKey, c.Version)));
        Assert.Empty(harness.StoredFiles());
    }

    /// <summary>
    /// Batch 0 is accepted, batch 1 is refused and batch 2 must not overtake it. The next pass
    /// starts again at batch 1, which gives the received order 0, 1, 1, 2.
    /// </summary>
    [Fact]
    public async Task A_refused_batch_stays_and_holds_back_the_ones_behind_it_until_the_next_pass()
    {
        await using var harness = await ClientHarness.StartAsync(withBackend: true);
        var settings = new EventProcessorSettings(ClientHarness.ApiKey)
        {
            SendInterval = TimeSpan.FromMilliseconds(600),
            MinSendDelay = TimeSpan.FromMilliseconds(300),
            MaxSendDelay = TimeSpan.FromMilliseconds(301),
        };
        var cache = harness.Cache(settings);
        var batches = Enumerable.Range(0, 3).Select(i => Batches.Make(Recent.AddSeconds(i))).ToList();
        await cache.SaveAsync(batches, CancellationToken.None);
        var backend = harness.Backend!;

        using var sender = NewSender(harness, cache, settings);
        await BatchingTests.WaitUntil(() => backend.EventRequests.Count == 1);
        // Has to be set within the 300 ms pause after the first batch, or the second would be
        // accepted. It covers one call, so the next pass gets through.
        backend.Behave(BackendBehavior.Grpc(StatusCode.FailedPrecondition), times: 1);
        await BatchingTests.WaitUntil(() => backend.EventRequests.Count == 2);
        // 200 ms is shorter than both the 300 ms pause and the 600 ms interval: long enough to
        // settle after the refusal, too short for a further send. Two batches then remain in
        // memory and on disk.
        await Task.Delay(200);
        Assert.Equal(2, cache.MemoryCount);
        Assert.Equal(2, harness.StoredFiles().Length);

        await BatchingTests.WaitUntil(() => backend.Batches.Count == 3 && cache.MemoryCount == 0, seconds: 5);
        var order = backend.EventRequests.Select(ReceivedId).ToArray();
        Assert.Equal(string.Join(",", batches[0].BatchId, batches[1].BatchId, batches[1].BatchId, batches[2].BatchId), string.Join(",", order));
        // A refused batch ends the pass quietly; this error is logged when the pass itself throws,
        // as in the failing-listing test.
        Assert.Equal(0, harness.ErrorCount("Failed to send cache"));
    }

    [Fact]
    public async Task Unavailable_is_retried_within_the_call()
    {
        await using var harness = await ClientHarness.StartAsync(withBackend: true);
        var settings = ClientHarness.FastSettings();
        var cache = harness.Cache(settings);
        await cache.SaveAsync([Batches.Make(Recent)], CancellationToken.None);
        var backend = harness.Backend!;
        backend.Behave(BackendBehavior.Grpc(StatusCode.Unavailable), times: 1);

        using var sender = NewSender(harness, cache, settings, QuickRetries());
        await BatchingTests.WaitUntil(() => backend.Batches.Count == 1 && cache.MemoryCount == 0);

        // One refused attempt plus one retry.
        Assert.Equal(2, backend.CallCount(ApplyBatchPath));
    }

    /// <summary>
    /// The 35 events make four batches, hence four files while nothing gets through. Delivery has
    /// to empty the folder again.
    /// </summary>
    [Fact]
    public async Task With_the_back_end_down_and_then_up_every_event_arrives_once_as_cached()
    {
        await using var harness = await ClientHarness.StartAsync(withBackend: true);
        var backend = harness.Backend!;
        backend.Behave(new BackendBehavior { Abort = true });
        var processor = harness.Processor();
        for (var i = 0; i < 35; i++)
        {
            processor.AddEvent("e" + i, new Dictionary<string, object> { ["i"] = i });
        }

        // Six calls for four batches mean that at least one batch was tried again while the back
        // end was down, and stayed stored.
        await BatchingTests.WaitUntil(() => backend.CallCount(ApplyBatchPath) >= 6 && harness.StoredFiles().Length == 4, seconds: 5);
        Assert.Empty(backend.Batches);
        backend.Behave(BackendBehavior.Normal);

        await BatchingTests.WaitUntil(() => backend.Batches.Count == 4 && harness.StoredFiles().Length == 0, seconds: 5);
        // Ordinal order puts e10 before e2, so the expected names are sorted the same way.
        // Comparing whole sequences catches a lost event as well as one present in two batches.
        var names = backend.Batches.Values.SelectMany(b => b.Events!).Select(e => e.Name).Order(StringComparer.Ordinal);
        Assert.Equal(Enumerable.Range(0, 35).Select(i => "e" + i).Order(StringComparer.Ordinal), names);
    }

    /// <summary>
    /// At 200 ms per pass, one second holds about five passes; 3 to 7 allows for timing. A loop
    /// that skipped the wait after an exception would list far more often.
    /// </summary>
    [Fact]
    public async Task A_failing_pass_still_waits_the_send_interval()
    {
        await using var harness = await ClientHarness.StartAsync(withBackend: true);
        var disk = new ThrowingListStore();
        var settings = ClientHarness.FastSettings();
        settings.SendInterval = TimeSpan.FromMilliseconds(200);
        Directory.CreateDirectory(harness.CacheDirectory);
        var cache = harness.Cache(settings, disk);

        using var sender = NewSender(harness, cache, settings);
        await Task.Delay(1000);
        // Ends the sender before its counters are read. The using statement disposes it once more
        // at the end, so a second Dispose has to be harmless.
        sender.Dispose();

        Assert.InRange(disk.Listings, 3, 7);
        Assert.InRange(harness.ErrorCount("Failed to send cache"), 3, 7);
    }

    [Fact]
    public async Task Stop_then_start_runs_a_fresh_loop_and_a_second_start_does_nothing()
    {
        await using var harness = await ClientHarness.StartAsync(withBackend: true);
        var settings = ClientHarness.FastSettings();
        var cache = harness.Cache(settings);
        using var sender = NewSender(harness, cache, settings);
        var first = sender.LoopTask!;

        sender.StopBackgroundSend();
        // WaitAsync rethrows the task's outcome, so the stopped loop must finish normally within
        // two seconds, neither faulted nor cancelled.
        await first.WaitAsync(TimeSpan.FromSeconds(2));
        sender.StartBackgroundSend();
        var second = sender.LoopTask!;
        sender.StartBackgroundSend();

        Assert.Same(second, sender.LoopTask);
        Assert.NotSame(first, second);
        // Saved after the restart, when the first loop has already ended, so its arrival proves
        // that the second loop sends.
        await cache.SaveAsync([Batches.Make(Recent)], CancellationToken.None);
        await BatchingTests.WaitUntil(() => harness.Backend!.Batches.Count == 1);
    }

    /// <summary>
    /// The loop starts in the constructor, so fill the cache and script the back end first when the
    /// first pass has to see them.
    /// </summary>
    private static BackgroundEventSender NewSender(ClientHarness harness, EventBatchCache cache, EventProcessorSettings settings, BackendConnectionSettings? connection = null) =>
        new(cache, settings, connection, harness.Clock, harness.LoggerFactory(), harness.Environment());

    /// <summary>
    /// Undoes two layers: the request is a frame around a byte array, and that array is the batch
    /// as the cache serialized it.
    /// </summary>
    private static string ReceivedId(byte[] request)
    {
        var serializer = new Lumeno.Analytics.Shared.Common.Serialization.EventSerializer();
        var stored = Lumeno.Analytics.Shared.Common.Serialization.Lz4BlockArrayFrame.Deserialize<byte[]>(request, serializer.Options);
        return serializer.Deserialize<EventBatchDto>(stored).BatchId!;
    }

    /// <summary>A folder listing that always fails, as a broken disk would.</summary>
    private sealed class ThrowingListStore : CacheFileStore
    {
        /// <summary>
        /// Raised with Interlocked because the listing runs on the sender's loop while the test
        /// reads the count.
        /// </summary>
        public int Listings;

        public override IReadOnlyList<CacheFileEntry> List(string directory)
        {
            Interlocked.Increment(ref Listings);
            throw new IOException("Input/output error");
        }
    }
}
