/*
 * Checks how an EventProcessor gathers events into batches and when it moves them to files: on its
 * interval, on focus loss, on quit, on stop and on dispose. A test takes a processor from a
 * ClientHarness, drives it directly or through the engine, then reads ActiveBatches for what is
 * still in memory and StoredFiles for what is on disk. Loop intervals and disk delays run in real
 * time, while the limit on focus flushes follows the clock that the test moves. WaitUntil polls
 * for work done in the background.
 */
using System.Diagnostics;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;

namespace Lumeno.Analytics.Tests.Client;

public sealed class BatchingTests
{
    /// <summary>
    /// With both intervals at an hour neither loop comes round during a test, so batches stay in
    /// ActiveBatches until the test itself causes a flush.
    /// </summary>
    private static EventProcessorSettings NoLoops() => new(ClientHarness.ApiKey)
    {
        CacheInterval = TimeSpan.FromHours(1),
        SendInterval = TimeSpan.FromHours(1),
    };

    [Fact]
    public async Task Events_gather_in_batches_of_ten_with_the_ids_and_records_of_the_client()
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor(NoLoops());
        for (var i = 0; i < 25; i++)
        {
            processor.AddEvent("e" + i, new Dictionary<string, object> { ["i"] = i });
        }

        var batches = processor.ActiveBatches;
        // The eleventh event opens the second batch: e0 to e9, e10 to e19, then e20 to e24 in a
        // batch that is still filling.
        Assert.Equal([10, 10, 5], batches.Select(b => b.Events!.Count));
        Assert.All(batches, b =>
        {
            Assert.Equal("user-1", b.UserId);
            Assert.Equal("pseudo-1", b.UserPseudoId);
            // This is the "N" form of a GUID: 32 lower-case hex digits without hyphens.
            Assert.Matches("^[0-9a-f]{32}$", b.BatchId);
            Assert.Equal("LINUX", b.Platform);
            Assert.Equal("Desktop", b.Device!.Category);
            Assert.Equal("English", b.Device.Language);
            Assert.Equal("1.2.3", b.AppInfo!.Version);
        });
        Assert.Equal(3, batches.Select(b => b.BatchId).Distinct().Count());
        var first = batches[0].Events![0];
        Assert.Equal("e0", first.Name);
        // The dictionary entry arrives as one parameter and keeps its value as an int, not as
        // text.
        Assert.Equal(0, Assert.Single(first.Parameters!).Value);
        // No user property was set, so the session number is the only one the first event carries.
        Assert.Equal(new EventParameter("ga_session_number", 1), Assert.Single(first.UserProperties!));
    }

    [Fact]
    public async Task A_new_user_id_opens_a_new_batch_and_a_forced_batch_is_new()
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor(NoLoops());
        processor.SetUserId("user-2", "pseudo-2");
        // Changing the ids opens no batch by itself; the batch comes with the next event.
        Assert.Empty(processor.ActiveBatches);
        for (var i = 0; i < 3; i++)
        {
            processor.AddEvent("a");
        }

        // Setting the same pair again must not split the batch, so the three events stay together.
        processor.SetUserId("user-2", "pseudo-2");
        Assert.Single(processor.ActiveBatches);
        processor.SetUserId("user-3", "pseudo-2");
        processor.AddEvent("b");
        // The ids have not changed since "b", so only the force flag can put "c" in a batch of its
        // own. That makes the counts 3, 1, 1.
        processor.AddEventInternal("c", null, isForceNewBatch: true);

        var batches = processor.ActiveBatches;
        Assert.Equal(["user-2", "user-3", "user-3"], batches.Select(b => b.UserId));
        Assert.Equal([3, 1, 1], batches.Select(b => b.Events!.Count));
    }

    [Theory]
    [InlineData(" ", "p", "userId is null or empty")]
    [InlineData("u", "", "userPseudoId is null or empty")]
    [InlineData(null, "p", "userId is null or empty")]
    [InlineData("65", "p", "userId exceeds max length: 65 > 64")]
    [InlineData("u", "65", "userPseudoId exceeds max length: 65 > 64")]
    public async Task Invalid_ids_fail_and_leave_the_old_ones(string? userId, string pseudoId, string message)
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor(NoLoops());
        // Attribute arguments must be constants, so "65" stands in the data for a text of 65
        // characters, one over the limit.
        userId = userId == "65" ? new string('u', 65) : userId;
        pseudoId = pseudoId == "65" ? new string('p', 65) : pseudoId;

        var error = Assert.Throws<ArgumentException>(() => processor.SetUserId(userId!, pseudoId));
        Assert.Equal(message, error.Message);
        Assert.Equal("user-1", processor.UserId);
        // The limit is inclusive: 64 characters pass. This also shows that a rejected call does
        // not stop a later valid one.
        processor.SetUserId(new string('u', 64), new string('p', 64));
        Assert.Equal(64, processor.UserId!.Length);
    }

    [Fact]
    public async Task The_loop_flushes_every_interval_and_not_before()
    {
        await using var harness = await ClientHarness.StartAsync();
        var settings = NoLoops();
        settings.CacheInterval = TimeSpan.FromMilliseconds(400);
        var processor = harness.Processor(settings);
        var clock = Stopwatch.StartNew();
        processor.AddEvent("a");

        await WaitUntil(() => harness.StoredFiles().Length == 1);
        // The loop started with the processor, slightly before the stopwatch, so the lower bound
        // lies below the interval of 400 ms. The upper bound leaves room for a busy machine.
        Assert.InRange(clock.ElapsedMilliseconds, 350, 2000);
        Assert.Empty(processor.ActiveBatches);
        processor.AddEvent("b");
        await WaitUntil(() => harness.StoredFiles().Length == 2);
    }

    [Fact]
    public async Task A_flush_without_batches_answers_true_and_leaves_the_cache_alone_and_after_dispose_false()
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor(NoLoops());
        Assert.True(await processor.FlushCacheAsync(CancellationToken.None));
        // An empty flush must not even create the folder, which would otherwise exist here.
        Assert.False(Directory.Exists(harness.CacheDirectory));

        processor.Dispose();
        // A late event is dropped without an exception, so game code may still call this while
        // shutting down.
        processor.AddEvent("late");
        Assert.Empty(processor.ActiveBatches);
        Assert.False(await processor.FlushCacheAsync(CancellationToken.None));
    }

    [Fact]
    public async Task Focus_loss_blocks_the_main_thread_at_most_a_second_and_the_slow_flush_still_stores()
    {
        await using var harness = await ClientHarness.StartAsync();
        // The write takes longer than the one second for which a focus loss may block, so the wait
        // has to give up before the file is there.
        var disk = new ScriptedFileStore { WriteDelay = TimeSpan.FromSeconds(2.5) };
        var processor = harness.Processor(NoLoops(), disk);
        processor.AddEvent("a");

        var clock = Stopwatch.StartNew();
        harness.Engine.Application.SetFocus(false);
        // SetFocus returns after about one second although the write needs 2.5. The flush goes on
        // in the background for the rest, which is why the next wait allows five seconds.
        Assert.InRange(clock.ElapsedMilliseconds, 900, 1500);

        await WaitUntil(() => harness.StoredFiles().Length == 1, seconds: 5);
    }

    [Fact]
    public async Task Focus_losses_flush_at_most_once_a_second()
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor(NoLoops());
        var app = harness.Engine.Application;

        processor.AddEvent("first");
        app.SetFocus(false);
        Assert.Single(harness.StoredFiles());
        // Only half a second has passed on the harness clock since the first flush, so the next
        // focus loss must leave "second" in memory.
        harness.Clock.Advance(TimeSpan.FromSeconds(0.5));
        app.SetFocus(true);
        processor.AddEvent("second");
        app.SetFocus(false);
        Assert.Single(harness.StoredFiles());
        // The clock now stands 1.5 seconds after the first flush. The third focus loss is allowed
        // to flush and stores the event the second one left.
        harness.Clock.Advance(TimeSpan.FromSeconds(1));
        app.SetFocus(true);
        app.SetFocus(false);
        Assert.Equal(2, harness.StoredFiles().Length);
    }

    [Fact]
    public async Task Quit_waits_for_a_slow_flush_that_is_storing_and_stops_both_loops()
    {
        await using var harness = await ClientHarness.StartAsync();
        var disk = new ScriptedFileStore { WriteDelay = TimeSpan.FromSeconds(1.5) };
        var settings = NoLoops();
        settings.CacheInterval = TimeSpan.FromMilliseconds(50);
        var processor = harness.Processor(settings, disk);
        for (var i = 0; i < 20; i++)
        {
            processor.AddEvent("loop");
        }

        // The loop has taken both batches and is writing the first when the quit comes.
        await WaitUntil(() => processor.ActiveBatches.Count == 0);
        // The two full batches are already with the loop, so this event opens a third one, which
        // only the flush on quit can store.
        processor.AddEvent("last");
        harness.Engine.Dispose();

        // There is no polling here: disposing the engine must return only after the loop's two
        // files and the last one are written.
        Assert.Equal(3, harness.StoredFiles().Length);
        await processor.Sender.LoopTask!.WaitAsync(TimeSpan.FromSeconds(2));
        Assert.False(await processor.FlushCacheAsync(CancellationToken.None));
    }

    [Fact]
    public async Task A_second_start_runs_no_second_loop_and_stop_flushes_at_once()
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor(NoLoops());
        // The processor has started its loop by itself, as the interval test relies on, so this
        // call is the second start.
        processor.StartBackgroundFlush();
        processor.AddEvent("a");
        processor.StopBackgroundFlush();
        // The file is checked without waiting, because the stop must finish its flush before it
        // returns.
        Assert.Single(harness.StoredFiles());
        // A stopped loop can be started again, and Dispose then flushes "b" in the same blocking
        // way.
        processor.StartBackgroundFlush();
        processor.AddEvent("b");
        processor.Dispose();
        Assert.Equal(2, harness.StoredFiles().Length);
    }

    /// <summary>
    /// Tests the condition about every 10 ms and throws TimeoutException once the limit has passed.
    /// The condition is read before the time, so one that already holds returns without a delay. It
    /// runs repeatedly and should have no side effects.
    /// </summary>
    internal static async Task WaitUntil(Func<bool> condition, double seconds = 3)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("The condition did not hold within " + seconds + " s.");
            }

            await Task.Delay(10);
        }
    }
}
