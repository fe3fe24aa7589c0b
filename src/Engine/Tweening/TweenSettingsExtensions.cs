namespace Fenrook.Engine;

/// <summary>Chained settings of a tween; each returns the same tween.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }

        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds before the tween starts and takes its start value.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        }

        CheckNotStarted(tween);
        CheckNotInSequence(tween);
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Number of loops (-1 for endless; 0 counts as 1) and how each next loop starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (endless) or a count.");
        }

        CheckNotInSequence(tween);
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Id = id;
        return tween;
    }

    /// <summary>The object the tween belongs to: killing by it stops the tween, destroying it ends the tween quietly.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs on unscaled frame time (true) or on game time (false, the default).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Advances the tween in the Update phase (default) or in the LateUpdate phase.</summary>
    public static T SetUpdatePhase<T>(this T tween, FramePhase phase)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (phase is not (FramePhase.Update or FramePhase.LateUpdate))
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Tweens run in the Update or the LateUpdate phase.");
        }

        tween.UpdatePhase = phase;
        return tween;
    }

    /// <summary>Called once, when the tween reaches its end (not when it is killed without completion).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called after every step that applied a value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.UpdateCallback = callback;
        return tween;
    }

    // A sequence places its members by their length when they are put in.
    private static void CheckNotInSequence(Tween tween)
    {
        if (tween.Parent is not null)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before putting it into a sequence.");
        }
    }

    private static void CheckNotStarted(Tween tween)
    {
        if (tween.HasStarted)
        {
            throw new InvalidOperationException("The tween has already started.");
        }
    }
}
