/*
 * Checks the parallel loop of the job system: its split into batches, its handle and its failures.
 * ParallelFor schedules the body and returns a handle; Complete waits for the work and rethrows
 * what the body threw, while IsCompleted only asks. Tests that depend on timing hold the batches
 * at a gate or barrier instead of sleeping.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Jobs;

public sealed class ParallelForTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 3)]
    [InlineData(1000, 64)]
    [InlineData(100_000, 1024)]
    [InlineData(7, 100)]
    public void Every_index_runs_exactly_once(int count, int batch)
    {
        var hits = new int[count];
        // The full name is needed because Jobs alone would mean this test namespace. Counting with
        // Interlocked keeps two runs of the same index from hiding each other.
        var handle = Fenrook.Engine.Jobs.ParallelFor(count, batch, i => Interlocked.Increment(ref hits[i]));
        handle.Complete();

        Assert.True(handle.IsCompleted);
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void The_body_runs_on_worker_threads_and_the_handle_does_not_block()
    {
        using var gate = new ManualResetEventSlim();
        int main = Environment.CurrentManagedThreadId;
        int ranOnMain = 0;
        var handle = Fenrook.Engine.Jobs.ParallelFor(4, 1, _ =>
        {
            // Holds the batches until the test has looked at the unfinished handle. If scheduling
            // ran the body on the calling thread, the test would hang here.
            gate.Wait();
            if (Environment.CurrentManagedThreadId == main)
            {
                Interlocked.Increment(ref ranOnMain);
            }
        });

        // Scheduling returned while every batch is held at the gate.
        Assert.False(handle.IsCompleted);
        gate.Set();
        // Polls instead of calling Complete, so the test thread only watches while the workers
        // finish. The time limit turns a stuck job into a failure.
        Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)));
        handle.Complete();
        Assert.Equal(0, ranOnMain);
    }

    [Fact]
    public void Complete_rethrows_the_body_exception()
    {
        var handle = Fenrook.Engine.Jobs.ParallelFor(100, 10, i =>
        {
            if (i == 42)
            {
                throw new InvalidOperationException("index 42");
            }
        });

        // With batches of 10, index 42 fails alone in the batch 40 to 49, and a single failure
        // comes back as itself, not wrapped.
        var error = Assert.Throws<InvalidOperationException>(handle.Complete);
        Assert.Equal("index 42", error.Message);
        Assert.True(handle.IsCompleted);

        // The job stays failed: completing it again reports the same failure.
        Assert.Throws<InvalidOperationException>(handle.Complete);
    }

    [Fact]
    public void Several_failing_batches_come_back_together()
    {
        // The barrier needs two batches running at the same time, which a single processor may not
        // offer.
        if (Environment.ProcessorCount < 2)
        {
            return;
        }

        using var barrier = new Barrier(2);
        var handle = Fenrook.Engine.Jobs.ParallelFor(2, 1, i =>
        {
            // Both batches are running before either fails.
            barrier.SignalAndWait(TimeSpan.FromSeconds(10));
            throw new InvalidOperationException($"batch {i}");
        });

        var error = Assert.Throws<AggregateException>(handle.Complete);
        Assert.Equal(2, error.InnerExceptions.Count);
    }

    [Fact]
    public void A_job_with_nothing_to_do_is_complete_at_once()
    {
        // With a count of zero the body must not be called; it would throw. A default handle, tied
        // to no job, also counts as complete.
        var handle = Fenrook.Engine.Jobs.ParallelFor(0, 8, _ => throw new InvalidOperationException());
        Assert.True(handle.IsCompleted);
        handle.Complete();
        Assert.True(default(JobHandle).IsCompleted);
        default(JobHandle).Complete();
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(10, 0)]
    [InlineData(10, -5)]
    public void Bad_counts_and_batch_sizes_are_rejected(int count, int batch)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Fenrook.Engine.Jobs.ParallelFor(count, batch, _ => { }));
    }
}
