namespace Fenrook.Engine;

/// <summary>
/// The one place where the order of a frame is written. Hooks join a phase with an order; a hook
/// may add or remove hooks while it runs (the phase's list is walked by the rule of <see cref="WalkList{T}"/>).
/// </summary>
public sealed class FrameLoop
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly GameEngine _engine;
    private readonly WalkList<HookEntry>[] _hooks;

    internal FrameLoop(GameEngine engine)
    {
        _engine = engine;
        _hooks = new WalkList<HookEntry>[PhaseCount];
        for (int i = 0; i < PhaseCount; i++)
        {
            _hooks[i] = new WalkList<HookEntry>(8);
        }
    }

    /// <summary>The phase running now, for awaitables that need to know where they are.</summary>
    public FramePhase CurrentPhase { get; private set; } = FramePhase.Early;

    /// <summary>Hooks in every phase, for leak checks.</summary>
    public int HookCount
    {
        get
        {
            int count = 0;
            foreach (var list in _hooks)
            {
                count += list.Count;
            }

            return count;
        }
    }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Installed as the thread's synchronization context while a frame runs, so that awaits in game code come back to the frame.</summary>
    public SynchronizationContext? MainThreadContext { get; set; }

    /// <summary>Adds a hook to a phase; hooks of equal order run in the order they were added.</summary>
    public void Add(FramePhase phase, int order, IFrameHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var list = _hooks[(int)phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order)
        {
            at--;
        }

        list.Insert(at, new HookEntry(hook, order));
    }

    public bool Remove(FramePhase phase, IFrameHook hook)
    {
        var list = _hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Hook, hook))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs one frame that lasted the given real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        }

        var engine = _engine;
        var previous = GameEngine.Current;
        var previousContext = SynchronizationContext.Current;
        GameEngine.Current = engine;
        InFrame = true;
        if (MainThreadContext is not null)
        {
            SynchronizationContext.SetSynchronizationContext(MainThreadContext);
        }

        try
        {
            var time = engine.Time;
            int steps = time.BeginFrame(deltaSeconds);
            engine.Backend.Poll(engine);
            var components = engine.Components;
            components.RunStarts();
            Run(FramePhase.Early);

            for (int i = 0; i < steps; i++)
            {
                time.BeginFixedStep();
                try
                {
                    CurrentPhase = FramePhase.FixedUpdate;
                    components.RunFixedUpdate();
                    Run(FramePhase.FixedUpdate);
                    Run(FramePhase.Simulation);
                    Run(FramePhase.Contacts);
                }
                finally
                {
                    time.EndFixedStep();
                }
            }

            CurrentPhase = FramePhase.Update;
            components.RunStarts();
            components.RunUpdate();
            Run(FramePhase.Update);
            Run(FramePhase.Animation);
            CurrentPhase = FramePhase.LateUpdate;
            components.RunLateUpdate();
            Run(FramePhase.LateUpdate);
            Run(FramePhase.Constraints);
            Run(FramePhase.EndOfFrame);
            engine.Destroyer.Flush();
            Run(FramePhase.Gui);
            Run(FramePhase.Render);
            engine.Backend.Render(engine);
            time.EndFrame();
        }
        finally
        {
            InFrame = false;
            CurrentPhase = FramePhase.Early;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            GameEngine.Current = previous ?? engine;
        }
    }

    private void Run(FramePhase phase)
    {
        CurrentPhase = phase;
        foreach (var entry in _hooks[(int)phase].Walk())
        {
            try
            {
                entry.Hook.Run(phase);
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }

    private sealed class HookEntry(IFrameHook hook, int order)
    {
        public IFrameHook Hook { get; } = hook;

        public int Order { get; } = order;
    }
}
