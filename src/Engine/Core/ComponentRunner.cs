/*
 * Drives components through their lifecycle with one waiting list for Start, one list per update
 * method and one for application events. Activate calls Awake and then Enable, which queues a new
 * component for RunStarts or registers an already started one for updates. RunStarts calls Start
 * and then registers the component, so no update precedes it. Disable and Forget take components
 * out again. Callbacks can re-enter these methods, so flags are set before each call and checked
 * again after it, and exceptions are logged so that one component does not stop the rest.
 */
namespace Fenrook.Engine;

/// <summary>Calls the components' lifecycle methods in the engine's frame order.</summary>
public sealed class ComponentRunner
{
    private readonly WalkList<Component> _pendingStart = new(64, new(static c => c.StartQueueIndex, static (c, i) => c.StartQueueIndex = i));
    private readonly WalkList<Component> _fixed = new(64, new(static c => c.FixedIndex, static (c, i) => c.FixedIndex = i));
    private readonly WalkList<Component> _update = new(64, new(static c => c.UpdateIndex, static (c, i) => c.UpdateIndex = i));
    private readonly WalkList<Component> _late = new(64, new(static c => c.LateIndex, static (c, i) => c.LateIndex = i));
    private readonly WalkList<Component> _appEvents = new(64, new(static c => c.AppEventsIndex, static (c, i) => c.AppEventsIndex = i));

    /// <summary>Components with an Update that run this frame (for diagnostics and tests).</summary>
    public int UpdateCount => _update.Count;

    internal static void SafeCall(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            ConsoleLog.Exception(e);
        }
    }

    /// <summary>
    /// Null when the scene object has no engine; Enable and Disable then still make their callbacks
    /// but touch no list.
    /// </summary>
    internal static ComponentRunner? RunnerOf(Component component) => component.SceneObject.Engine?.Components;

    /// <summary>The component's object became live: Awake once, then OnEnable when enabled.</summary>
    internal static void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.IsAwake)
        {
            // Set before the call, so a nested Activate from within Awake does not run it twice.
            c.IsAwake = true;
            // Application events are tied to being awake, not enabled: Disable does not remove the
            // component from this list.
            if (c.TypeInfo.HasApplicationEvents)
            {
                RunnerOf(c)?._appEvents.Add(c);
            }

            SafeCall(c, static x => x.Awake());
        }

        // Awake may have disabled or destroyed the component, made its object inactive, or already
        // caused OnEnable, so everything is checked afresh.
        if (c.Enabled && !c.IsEnabledCalled && !c.IsDestroyed && c.SceneObject.IsLive)
        {
            Enable(c);
        }
    }

    internal static void Deactivate(Component c)
    {
        if (c.IsEnabledCalled)
        {
            Disable(c);
        }
    }

    internal static void Enable(Component c)
    {
        if (c.IsEnabledCalled)
        {
            return;
        }

        // Set first, so that a component disabling itself inside OnEnable gets its OnDisable.
        c.IsEnabledCalled = true;
        SafeCall(c, static x => x.OnEnable());
        // OnEnable may have disabled or destroyed the component; listing it now would give it
        // updates while it is off.
        if (!c.IsEnabledCalled || c.IsDestroyed)
        {
            return;
        }

        var runner = RunnerOf(c);
        if (runner is null)
        {
            return;
        }

        // A component enabled for the first time waits for RunStarts; one that has started before
        // resumes its updates directly.
        if (!c.IsStarted)
        {
            runner._pendingStart.Add(c);
        }
        else
        {
            runner.Register(c);
        }
    }

    internal static void Disable(Component c)
    {
        if (!c.IsEnabledCalled)
        {
            return;
        }

        // Cleared before OnDisable, so a nested Disable returns at once instead of calling it
        // twice.
        c.IsEnabledCalled = false;
        var runner = RunnerOf(c);
        if (runner is not null)
        {
            // The component may be waiting for Start or already updating, so both places are
            // cleared before the callback runs.
            runner._pendingStart.Remove(c);
            runner.Unregister(c);
        }

        SafeCall(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Removes the component from every list, application events included, and makes no callback.
    /// </summary>
    internal static void Forget(Component c)
    {
        var runner = RunnerOf(c);
        if (runner is null)
        {
            return;
        }

        runner._pendingStart.Remove(c);
        runner.Unregister(c);
        runner._appEvents.Remove(c);
    }

    /// <summary>Start for every component enabled since the last call, before its first update.</summary>
    public void RunStarts()
    {
        // Components started here may enable others; those start on the next call.
        foreach (var c in _pendingStart.Walk())
        {
            // An earlier Start in this walk may have disabled or destroyed a component still
            // waiting.
            if (c.IsStarted || !c.IsEnabledCalled || c.IsDestroyed)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not repeated, and a component enabled
            // again during it is not queued for another.
            c.IsStarted = true;
            SafeCall(c, static x => x.Start());
            // Start may have switched the component off or destroyed it, in which case it must not
            // join the update lists.
            if (c.IsEnabledCalled && !c.IsDestroyed)
            {
                Register(c);
            }
        }

        // Taken out after the walk in one pass: one removal per start would shift the queue each time.
        _pendingStart.RemoveAll(static c => c.IsStarted);
    }

    public void RunFixedUpdate()
    {
        foreach (var c in _fixed.Walk())
        {
            // The try sits inside the loop, so a failing component is logged and the others still
            // get their step.
            try
            {
                c.FixedUpdate();
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }

    public void RunUpdate()
    {
        foreach (var c in _update.Walk())
        {
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }

    public void RunLateUpdate()
    {
        foreach (var c in _late.Walk())
        {
            try
            {
                c.LateUpdate();
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }

    internal void BroadcastFocus(bool hasFocus) => WalkAppEvents(0, hasFocus);

    internal void BroadcastPause(bool paused) => WalkAppEvents(1, paused);

    internal void BroadcastQuit() => WalkAppEvents(2, false);

    /// <summary>
    /// Kind 0 is focus, 1 is pause and anything else is quit, which ignores the flag.
    /// </summary>
    private void WalkAppEvents(int kind, bool flag)
    {
        foreach (var c in _appEvents.Walk())
        {
            if (c.IsDestroyed || !c.IsAwake)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case 0:
                        c.OnApplicationFocus(flag);
                        break;
                    case 1:
                        c.OnApplicationPause(flag);
                        break;
                    default:
                        c.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }

    /// <summary>
    /// Joins only the lists whose method the type overrides, so the frame loops make no empty
    /// calls.
    /// </summary>
    private void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasFixedUpdate)
        {
            _fixed.Add(c);
        }

        if (info.HasUpdate)
        {
            _update.Add(c);
        }

        if (info.HasLateUpdate)
        {
            _late.Add(c);
        }
    }

    /// <summary>
    /// Tries all three lists whatever the type overrides, so callers need not know whether Register
    /// ever ran.
    /// </summary>
    private void Unregister(Component c)
    {
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
    }

    /// <summary>
    /// Empties the lists without calling OnDisable or OnDestroy; the components' lifecycle flags
    /// stay as they are.
    /// </summary>
    internal void Clear()
    {
        _pendingStart.Clear();
        _fixed.Clear();
        _update.Clear();
        _late.Clear();
        _appEvents.Clear();
    }
}
