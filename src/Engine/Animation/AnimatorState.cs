namespace Fenrook.Engine;

/// <summary>A named state of an animator controller that plays one clip at a speed.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = [];

    internal AnimatorState(AnimatorController owner, string name, AnimationClip clip, int index)
    {
        Owner = owner;
        Name = name;
        Id = Animator.NameToId(name);
        Clip = clip;
        Index = index;
    }

    public string Name { get; }

    /// <summary><see cref="Animator.NameToId"/> of the name.</summary>
    public int Id { get; }

    public AnimationClip Clip { get; }

    /// <summary>Multiplies the clip's pace; the state's length is the clip's length over it.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Tried in order after the controller's any-state transitions.</summary>
    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Seconds the state takes to play its clip once.</summary>
    public float Length => Speed == 0f ? Clip.Length : Clip.Length / MathF.Abs(Speed);

    internal int Index { get; }

    internal AnimatorController Owner { get; }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!ReferenceEquals(destination.Owner, Owner))
        {
            throw new ArgumentException($"\"{destination.Name}\" belongs to another controller.", nameof(destination));
        }

        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }
}
