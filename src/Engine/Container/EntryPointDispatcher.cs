/*
 * Connects one scope's container to the frame loop. LifetimeScope calls Build, which creates the
 * eager objects, sorts them by role into arrays and hooks the Early phase; the first Early run
 * unhooks itself, joins the later phases and begins the asynchronous starts. From then on Run
 * hands each phase to its array. Stop sets a flag that the loops calling entry points recheck
 * before each call, so a scope ended by one of its own entry points calls no more of them. An
 * exception from an entry point is logged and the next one still runs.
 */
namespace Fenrook.Engine;

/// <summary>
/// Drives the entry points of one scope. Building builds them and calls initialise; the
/// asynchronous starts begin in the Early phase of the next frame, once every object of the scene
/// has awoken and started, and the ticks run from that frame on. Each role runs in registration order.
/// </summary>
internal sealed class EntryPointDispatcher : IFrameHook
{
    private readonly ScopeContainer _container;
    private readonly FrameLoop _loop;
    private readonly CancellationToken _cancellation;
    private IAsyncStartable[] _starts = [];
    private ITickable[] _ticks = [];
    private ILateTickable[] _lateTicks = [];
    private IFixedTickable[] _fixedTicks = [];
    /// <summary>
    /// Set once Arm has run; tells Stop whether the later phases may have been joined.
    /// </summary>
    private bool _armed;
    private bool _stopped;

    internal EntryPointDispatcher(ScopeContainer container, FrameLoop loop, CancellationToken cancellation)
    {
        _container = container;
        _loop = loop;
        _cancellation = cancellation;
    }

    /// <summary>Builds the entry points and scene components, then calls every initialise.</summary>
    internal void Build()
    {
        var registrations = _container.Registrations;
        foreach (var r in registrations)
        {
            if (r.IsEager)
            {
                // A failure here is not caught: it reaches LifetimeScope.Build, which ends the
                // scope and rethrows. Only the later role calls are logged and passed over.
                _container.Get(r);
            }
        }

        // Collecting has to follow the loop above, because it reads the objects that loop made.
        var initializers = Collect<IInitializable>(registrations, EntryPointRoles.Initialize);
        _starts = Collect<IAsyncStartable>(registrations, EntryPointRoles.Start);
        _ticks = Collect<ITickable>(registrations, EntryPointRoles.Tick);
        _lateTicks = Collect<ILateTickable>(registrations, EntryPointRoles.LateTick);
        _fixedTicks = Collect<IFixedTickable>(registrations, EntryPointRoles.FixedTick);

        // Joined before the initialise calls, so that a scope built by one of them ticks after this one.
        if (_starts.Length > 0 || _ticks.Length > 0 || _lateTicks.Length > 0 || _fixedTicks.Length > 0)
        {
            _loop.Add(FramePhase.Early, FrameOrder.EntryPoints, this);
        }

        foreach (var entry in initializers)
        {
            // An initialise call may dispose its own scope, which reaches Stop while this loop is
            // still running; the remaining entries are then skipped.
            if (_stopped)
            {
                return;
            }

            try
            {
                entry.Initialize();
            }
            catch (Exception e)
            {
                EntryPointException.Log(entry.GetType(), nameof(IInitializable.Initialize), e);
            }
        }
    }

    /// <summary>No more calls from the frame; the scope is ending.</summary>
    internal void Stop()
    {
        if (_stopped)
        {
            return;
        }

        // Set before the hooks are removed, so a Run already in progress further up the stack sees
        // it at its next entry.
        _stopped = true;
        _loop.Remove(FramePhase.Early, this);
        if (_armed)
        {
            _loop.Remove(FramePhase.FixedUpdate, this);
            _loop.Remove(FramePhase.Update, this);
            _loop.Remove(FramePhase.LateUpdate, this);
        }
    }

    public void Run(FramePhase phase)
    {
        if (_stopped)
        {
            return;
        }

        switch (phase)
        {
            case FramePhase.Early:
                Arm();
                break;
            case FramePhase.FixedUpdate:
                foreach (var entry in _fixedTicks)
                {
                    // The previous tick may have ended the scope, so the flag is read before each
                    // entry and not just once per phase.
                    if (_stopped)
                    {
                        return;
                    }

                    try
                    {
                        entry.FixedTick();
                    }
                    catch (Exception e)
                    {
                        EntryPointException.Log(entry.GetType(), nameof(IFixedTickable.FixedTick), e);
                    }
                }

                break;
            case FramePhase.Update:
                foreach (var entry in _ticks)
                {
                    if (_stopped)
                    {
                        return;
                    }

                    try
                    {
                        entry.Tick();
                    }
                    catch (Exception e)
                    {
                        EntryPointException.Log(entry.GetType(), nameof(ITickable.Tick), e);
                    }
                }

                break;
            case FramePhase.LateUpdate:
                foreach (var entry in _lateTicks)
                {
                    if (_stopped)
                    {
                        return;
                    }

                    try
                    {
                        entry.LateTick();
                    }
                    catch (Exception e)
                    {
                        EntryPointException.Log(entry.GetType(), nameof(ILateTickable.LateTick), e);
                    }
                }

                break;
        }
    }

    private static T[] Collect<T>(Registration[] registrations, EntryPointRoles role)
        where T : class
    {
        // Two passes over the same array: the first sizes the result exactly, the second fills it
        // in registration order.
        int count = 0;
        foreach (var r in registrations)
        {
            // Roles are bit flags, so one object can land in several arrays: Tick and LateTick
            // give 4 | 8 = 12, and 12 & 8 is non-zero, so it is collected for LateTick as well as
            // for Tick.
            if ((r.Roles & role) != 0)
            {
                count++;
            }
        }

        if (count == 0)
        {
            return [];
        }

        var result = new T[count];
        int i = 0;
        foreach (var r in registrations)
        {
            if ((r.Roles & role) != 0)
            {
                // Counts on Build having made every registration with a role, which holds because
                // Registration marks those as eager.
                result[i++] = (T)r.Value!;
            }
        }

        return result;
    }

    private void Arm()
    {
        // Leaving Early first makes this a one-time step; otherwise the starts would begin again
        // each frame.
        _loop.Remove(FramePhase.Early, this);
        _armed = true;
        // The later phases are joined before any start runs. A start can end the scope before it
        // returns, and Stop must then find these hooks in place to remove them; joined afterwards,
        // they would outlive the scope.
        if (_fixedTicks.Length > 0)
        {
            _loop.Add(FramePhase.FixedUpdate, FrameOrder.EntryPoints, this);
        }

        if (_ticks.Length > 0)
        {
            _loop.Add(FramePhase.Update, FrameOrder.EntryPoints, this);
        }

        if (_lateTicks.Length > 0)
        {
            _loop.Add(FramePhase.LateUpdate, FrameOrder.EntryPoints, this);
        }

        foreach (var entry in _starts)
        {
            if (_stopped || _cancellation.IsCancellationRequested)
            {
                return;
            }

            Task task;
            try
            {
                // Not awaited: each start runs up to its first incomplete await, then the next one
                // begins, so starts overlap. A method that throws before returning a task is
                // caught here; later failures arrive through the task and are handled by Observe.
                task = entry.StartAsync(_cancellation);
            }
            catch (Exception e)
            {
                EntryPointException.Log(entry.GetType(), nameof(IAsyncStartable.StartAsync), e);
                continue;
            }

            Observe(task, entry.GetType());
        }
    }

    private void Observe(Task? task, Type type)
    {
        // An implementation that is not an async method can return null; there is then nothing to
        // watch.
        if (task is null)
        {
            return;
        }

        if (task.IsCompleted)
        {
            ReportEnd(task, type, _cancellation);
            return;
        }

        // Copied to a local so that the continuation captures the token and not this dispatcher,
        // which a long start would otherwise keep reachable.
        var cancellation = _cancellation;
        // The continuation is not tied to the scope's token, so a start that fails after the scope
        // was cancelled is still reported. It may run on whichever thread completes the task.
        task.ContinueWith(
            t => ReportEnd(t, type, cancellation),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    // A start that ends because its own scope was cancelled has ended quietly; anything else that
    // ends it with an error is a failure.
    private static void ReportEnd(Task task, Type type, CancellationToken cancellation)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        try
        {
            // The task has already ended, so this does not block. It rethrows the original
            // exception instead of an AggregateException, which lets the filter below recognise a
            // cancellation. With the scope's token cancelled, an OperationCanceledException is
            // dropped; the same exception from, say, a timeout in a live scope is logged.
            task.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            EntryPointException.Log(type, nameof(IAsyncStartable.StartAsync), e);
        }
    }
}
