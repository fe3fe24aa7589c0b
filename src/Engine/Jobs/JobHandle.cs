namespace Fenrook.Engine;

/// <summary>A scheduled job. The default handle stands for a job that has nothing to do.</summary>
public readonly struct JobHandle : IEquatable<JobHandle>
{
    private readonly ParallelForJob? _job;

    internal JobHandle(ParallelForJob job) => _job = job;

    /// <summary>True once every batch has run (or the job failed); never blocks.</summary>
    public bool IsCompleted => _job is null || _job.IsCompleted;

    public static bool operator ==(JobHandle left, JobHandle right) => left.Equals(right);

    public static bool operator !=(JobHandle left, JobHandle right) => !left.Equals(right);

    /// <summary>
    /// Waits until the job has finished, running outstanding batches on the calling thread
    /// meanwhile, then rethrows what the body threw (the exception itself when one batch failed).
    /// </summary>
    public void Complete() => _job?.Complete();

    public bool Equals(JobHandle other) => ReferenceEquals(_job, other._job);

    public override bool Equals(object? obj) => obj is JobHandle other && Equals(other);

    public override int GetHashCode() => _job is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_job);
}
