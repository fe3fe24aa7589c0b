namespace Fenrook.Engine;

/// <summary>A transform whose world rotation a constraint follows, with its share of the blend.</summary>
public sealed class ConstraintSource
{
    public ConstraintSource(Transform? source, float weight = 1f)
    {
        Source = source;
        Weight = weight;
    }

    public Transform? Source { get; set; }

    /// <summary>Share among the sources; sources with weight 0 (or destroyed) count for nothing.</summary>
    public float Weight { get; set; }
}
