/*
 * Hooks one engine's frame loop twice and, on each call, walks either the animators or the
 * rotation constraints. Both lists are bracketed by BeginWalk and EndWalk while they are read, and
 * an exception from one entry is logged so that the others still run. Use For or Current to get an
 * instance, as the constructor is what joins the loop; Dispose leaves it again.
 */
namespace Fenrook.Engine;

/// <summary>
/// Runs the enabled animators of one engine in the Animation phase (each by its own scaled or
/// unscaled delta) and the enabled rotation constraints in the Constraints phase, in the order
/// they were enabled. Steady frames allocate nothing.
/// </summary>
public sealed class AnimationSystem : IFrameHook, IDisposable
{
    private readonly GameEngine _engine;
    private readonly RegisteredList<Animator> _animators = new();
    private readonly RegisteredList<RotationConstraint> _constraints = new();
    private bool _disposed;

    private AnimationSystem(GameEngine engine)
    {
        _engine = engine;
        // The same hook is added under two phases, and Run tells them apart by its argument. Each
        // Add here needs its matching Remove in Dispose.
        engine.Loop.Add(FramePhase.Animation, FrameOrder.Default, this);
        engine.Loop.Add(FramePhase.Constraints, FrameOrder.Default, this);
    }

    /// <summary>The animation system of an engine, made on first use.</summary>
    public static AnimationSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new AnimationSystem(e));
    }

    /// <summary>The animation system of the running engine.</summary>
    public static AnimationSystem Current =>
        For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public int AnimatorCount => _animators.Count;

    void IFrameHook.Run(FramePhase phase)
    {
        // The else branch stands for Constraints, the one other phase registered in the
        // constructor; hooking a third phase would need its own test here.
        if (phase == FramePhase.Animation)
        {
            RunAnimators();
        }
        else
        {
            RunConstraints();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before the removals so that a second Dispose returns early and does not remove the
        // hooks again.
        _disposed = true;
        _engine.Loop.Remove(FramePhase.Animation, this);
        _engine.Loop.Remove(FramePhase.Constraints, this);
    }

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Add(RotationConstraint constraint) => _constraints.Add(constraint);

    internal void Remove(RotationConstraint constraint) => _constraints.Remove(constraint);

    private void RunAnimators()
    {
        // Both deltas are read once before the walk, so animators with the same update mode
        // advance by the same time in a frame.
        var time = _engine.Time;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        _animators.BeginWalk();
        try
        {
            // The count is fixed before the loop, so entries that make the list longer during the
            // walk are not visited past it until a later frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = _animators[i];
                // A slot can be null, and an animator may have been disabled by one evaluated
                // earlier in this walk, so both are checked just before use.
                if (a is null || !a.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    a.Evaluate(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    // Caught inside the loop: one failing animator loses its own update, and the
                    // walk goes on to the next.
                    ConsoleLog.Exception(e);
                }
            }
        }
        finally
        {
            // In a finally block so that the walk is closed even if an exception escapes the loop.
            _animators.EndWalk();
        }
    }

    private void RunConstraints()
    {
        // Follows the same pattern as RunAnimators, but Apply takes no delta, so time scaling does
        // not enter into it.
        _constraints.BeginWalk();
        try
        {
            int count = _constraints.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _constraints[i];
                if (c is null || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    c.Apply();
                }
                catch (Exception e)
                {
                    ConsoleLog.Exception(e);
                }
            }
        }
        finally
        {
            _constraints.EndWalk();
        }
    }
}
