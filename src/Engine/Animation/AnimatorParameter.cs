namespace Fenrook.Engine;

/// <summary>A named parameter of an animator controller and the value each animator starts with.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Id = Animator.NameToId(name);
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    /// <summary><see cref="Animator.NameToId"/> of the name.</summary>
    public int Id { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: the number, or 1 for a bool or trigger that starts set.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}
