namespace Fenrook.Engine;

/// <summary>Parallel loops on worker threads, for bulk work over arrays (the terrain's collider heights and the like).</summary>
public static class Jobs
{
    /// <summary>
    /// Starts body(i) for every i in [0, count) on worker threads, in batches of the given size,
    /// and returns at once. The body must not touch scene objects; the main thread completes the
    /// handle before it reads or changes what the body writes.
    /// </summary>
    public static JobHandle ParallelFor(int count, int batchSize, Action<int> body)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        ArgumentNullException.ThrowIfNull(body);
        if (count == 0)
        {
            return default;
        }

        var job = new ParallelForJob(count, batchSize, body);
        job.Schedule();
        return new JobHandle(job);
    }
}
