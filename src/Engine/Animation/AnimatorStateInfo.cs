namespace Fenrook.Engine;

/// <summary>
/// What a layer plays: the state's name and id, its length in seconds (the clip's length over the
/// state's speed) and its normalised time (plays so far: 0.5 halfway through the first, 1.25 a
/// quarter into the second). The default value (no state) has an empty name and length 0.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, int Id, float Length, float NormalisedTime, bool IsLooping)
{
    public static AnimatorStateInfo None { get; } = new(string.Empty, 0, 0f, 0f, false);

    public bool IsValid => !string.IsNullOrEmpty(Name);

    public bool IsName(string name) => Name == name;
}
