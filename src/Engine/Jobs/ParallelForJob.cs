using System.Runtime.ExceptionServices;

namespace Fenrook.Engine;

/// <summary>
/// One parallel loop. Workers and a completing thread take batches from one shared counter, so a
/// thread that calls Complete helps instead of only waiting, and a busy thread pool cannot stall
/// the main thread. After a failure no new batch starts.
/// </summary>
internal sealed class ParallelForJob : IThreadPoolWorkItem
{
    private readonly int _count;
    private readonly int _batchSize;
    private readonly int _batchCount;
    private readonly Action<int> _body;
    private readonly ManualResetEventSlim _done = new(false);
    private readonly Lock _gate = new();
    private readonly List<Exception> _failures = [];
    private int _nextBatch;
    private int _activeRunners;
    private volatile bool _failed;

    public ParallelForJob(int count, int batchSize, Action<int> body)
    {
        _count = count;
        _batchSize = batchSize;
        _batchCount = (int)(((long)count + batchSize - 1) / batchSize);
        _body = body;
    }

    public bool IsCompleted => _done.IsSet;

    public void Schedule()
    {
        int workers = Math.Min(_batchCount, Math.Max(1, Environment.ProcessorCount));

        // The runner count starts at one for the scheduling thread, so that completion cannot be
        // signalled while workers are still being queued.
        _activeRunners = workers + 1;
        for (int i = 0; i < workers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        LeaveRunner();
    }

    public void Execute()
    {
        RunBatches();
        LeaveRunner();
    }

    public void Complete()
    {
        if (!_done.IsSet)
        {
            Interlocked.Increment(ref _activeRunners);
            RunBatches();
            LeaveRunner();
            _done.Wait();
        }

        List<Exception> failures;
        lock (_gate)
        {
            failures = [.. _failures];
        }

        if (failures.Count == 1)
        {
            ExceptionDispatchInfo.Throw(failures[0]);
        }

        if (failures.Count > 1)
        {
            throw new AggregateException("Several batches of the parallel loop failed.", failures);
        }
    }

    private void RunBatches()
    {
        while (!_failed)
        {
            int batch = Interlocked.Increment(ref _nextBatch) - 1;
            if (batch >= _batchCount)
            {
                return;
            }

            int start = batch * _batchSize;
            int end = (int)Math.Min((long)start + _batchSize, _count);
            try
            {
                for (int i = start; i < end; i++)
                {
                    _body(i);
                }
            }
            catch (Exception e)
            {
                lock (_gate)
                {
                    _failures.Add(e);
                }

                _failed = true;
            }
        }
    }

    private void LeaveRunner()
    {
        // The last runner out knows that no batch is still running.
        if (Interlocked.Decrement(ref _activeRunners) == 0)
        {
            _done.Set();
        }
    }
}
