namespace Fenrook.Engine;

/// <summary>
/// A way from one state (or from any state) to another: all conditions must hold, and with an
/// exit time the source's normalised time must also reach it. The cross-fade lasts
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = [];
    private CompiledCondition[]? _compiled;
    private AnimatorController? _compiledFor;
    private int _compiledVersion;

    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>The source's normalised time at which the transition may fire; below 1 it fires once per loop.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds of the cross-fade; 0 cuts.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Whether a transition from any state may go to the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _compiled = null;
        return this;
    }

    /// <summary>Waits for the source's normalised time to reach <paramref name="exitTime"/>.</summary>
    public AnimatorStateTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition Over(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>The conditions with their parameters looked up in the controller; a missing parameter never holds.</summary>
    internal CompiledCondition[] Compile(AnimatorController controller)
    {
        if (_compiled is not null && ReferenceEquals(_compiledFor, controller) && _compiledVersion == controller.Version)
        {
            return _compiled;
        }

        var compiled = new CompiledCondition[_conditions.Count];
        for (int i = 0; i < compiled.Length; i++)
        {
            var c = _conditions[i];
            var p = controller.FindParameter(Animator.NameToId(c.Parameter));
            if (p is null)
            {
                ConsoleLog.Warning($"Animator transition to \"{Destination.Name}\" tests the missing parameter \"{c.Parameter}\".");
            }

            compiled[i] = new CompiledCondition(c.Mode, p?.Index ?? -1, c.Threshold, p?.Type == AnimatorParameterType.Trigger);
        }

        _compiled = compiled;
        _compiledFor = controller;
        _compiledVersion = controller.Version;
        return compiled;
    }
}
