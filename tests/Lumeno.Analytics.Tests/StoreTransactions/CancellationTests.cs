/*
 * Checks how the purchase reporter ends its steps when a caller's token is cancelled or the
 * reporter is disposed, be it before a call, during one or while a step waits for the lock. Each
 * test runs steps on a reporter tied to a test back end, then reads the errors returned, the calls
 * the back end saw and the log events. The tests that cancel in mid-call first give the back end a
 * long delay and wait until it has seen the call, so that the cancellation lands inside it. The
 * race test instead runs many short-lived reporters over one client and processor.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Analytics.Tests.Backend;

namespace Lumeno.Analytics.Tests.StoreTransactions;

public sealed class CancellationTests
{
    [Fact]
    public async Task A_disposed_reporter_answers_ObjectDisposed_without_calling_or_logging()
    {
        await using var harness = await ReporterHarness.StartAsync();
        harness.Reporter.Dispose();
        // The second Dispose must do nothing, since the harness disposes the reporter once more
        // when the test ends.
        harness.Reporter.Dispose();

        var prepared = await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true);
        var validated = await harness.Reporter.ValidateTransactionAsync("gems_100", "GPA.1", "r", isTest: true);

        Assert.Equal([ResponseError.ObjectDisposed], prepared.Errors);
        Assert.False(prepared.IsValid);
        Assert.Equal([ResponseError.ObjectDisposed], validated.Errors);
        Assert.Null(validated.IsValid);
        Assert.Empty(harness.Backend.Calls);
        Assert.Empty(harness.LogEvents());
    }

    [Fact]
    public async Task An_already_cancelled_token_answers_RequestCancelled_without_calling_or_logging()
    {
        await using var harness = await ReporterHarness.StartAsync();

        // The token is cancelled from the start, so the step must end before it logs even its
        // "Starting" line.
        var result = await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true, cancellationToken: new CancellationToken(true));

        Assert.Equal([ResponseError.RequestCancelled], result.Errors);
        Assert.False(result.IsValid);
        Assert.Empty(harness.Backend.Calls);
        Assert.Empty(harness.LogEvents());
    }

    [Fact]
    public async Task Cancelling_during_the_call_is_an_external_cancellation()
    {
        await using var harness = await ReporterHarness.StartAsync();
        harness.Backend.Behave(new BackendBehavior { Delay = TimeSpan.FromSeconds(10) });
        using var cancellation = new CancellationTokenSource();

        var step = harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true, cancellationToken: cancellation.Token);
        // Without this wait the token could be cancelled before the call begins, and the step
        // would then end without the two messages expected below.
        await harness.WaitForCallsAsync(1);
        await cancellation.CancelAsync();
        var result = await step;

        Assert.Equal([ResponseError.RequestCancelled], result.Errors);
        Assert.False(result.IsValid);
        // "External" names the caller's token as the cause; a cancellation by Dispose is logged as
        // "Disposed".
        Assert.Equal(["Prepare Client Starting", "Prepare Client Request Cancelled: External"], harness.LogMessages());
    }

    [Fact]
    public async Task Disposing_cancels_the_call_under_way_and_the_step_waiting_for_the_lock()
    {
        await using var harness = await ReporterHarness.StartAsync();
        harness.Backend.Behave(new BackendBehavior { Delay = TimeSpan.FromSeconds(10) });

        var running = harness.Reporter.ValidateTransactionAsync("running", "GPA.1", "r", isTest: true);
        // The validate step must be inside its call, and so hold the lock, before the prepare step
        // starts; otherwise either of them could be the one that waits.
        await harness.WaitForCallsAsync(1);
        var waiting = harness.Reporter.PrepareTransactionAsync("waiting", isTest: true);
        harness.Reporter.Dispose();
        var results = await Task.WhenAll(running, waiting);

        Assert.All(results, r => Assert.Equal([ResponseError.RequestCancelled], r.Errors));
        // The one call is that of the running step: the waiting one was cancelled before it
        // reached the back end.
        Assert.Single(harness.Backend.Calls);
        var messages = harness.LogMessages();
        Assert.Contains("Validate Client Request Cancelled: Disposed", messages);
        Assert.Contains("Prepare Client Request Cancelled: Disposed", messages);
    }

    [Fact]
    public async Task Dispose_racing_the_start_of_steps_never_lets_an_error_escape_nor_leaves_a_step_waiting()
    {
        await using var client = await Client.ClientHarness.StartAsync(withBackend: true);
        var processor = client.Processor(ReporterHarness.QuietSettings());
        // Each outcome is legal, depending on who wins the race: disposed before the step began,
        // cancelled under way, or finished without errors, which the assertion below maps from
        // null to None.
        var expected = new[] { ResponseError.ObjectDisposed, ResponseError.RequestCancelled, ResponseError.None };

        // Warm the call path, so that the steps of the rounds reach the lock and the call.
        using (var warm = ReporterHarness.Make(client, processor))
        {
            Assert.True((await warm.PrepareTransactionAsync("warm", isTest: true)).IsValid);
        }

        for (var round = 0; round < 200; round++)
        {
            var reporter = ReporterHarness.Make(client, processor);
            // The gate holds the four steps and the Dispose back until all are queued, so that
            // they run against each other. It may be disposed at the end of the round because all
            // five tasks are awaited first.
            using var start = new ManualResetEventSlim();
            var steps = Enumerable.Range(0, 4).Select(i => Task.Run(async () =>
            {
                start.Wait();
                return i % 2 == 0
                    ? await reporter.PrepareTransactionAsync("p", isTest: true)
                    : await reporter.ValidateTransactionAsync("p", "GPA.1", "r", isTest: true);
            })).ToArray();
            var dispose = Task.Run(() =>
            {
                start.Wait();
                reporter.Dispose();
            });
            start.Set();
            // The time limit turns a deadlock into a TimeoutException instead of a test run that
            // hangs.
            await dispose.WaitAsync(TimeSpan.FromSeconds(10));

            // A step still waiting for the lock after Dispose would never end.
            foreach (var result in await Task.WhenAll(steps).WaitAsync(TimeSpan.FromSeconds(10)))
            {
                Assert.Contains(result.Errors?.Single() ?? ResponseError.None, expected);
            }
        }
    }

    [Fact]
    public async Task A_failed_step_leaves_the_lock_free_for_the_next()
    {
        await using var harness = await ReporterHarness.StartAsync();
        // A null reply makes the first step fail after it has taken the lock.
        harness.Backend.ValidationReply = null;
        await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true);
        harness.Backend.ValidationReply = new ValidationResponse(TestBackend.ReplyTime, null, true);

        // Had the failed step kept the lock, this one would wait for ever; the time limit makes
        // that a failure.
        var next = await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(next.IsValid);
    }
}
