namespace Fenrook.Engine;

/// <summary>One member of a target group: its transform, its weight in the framing and the radius it needs around it.</summary>
public sealed class TargetGroupMember
{
    internal TargetGroupMember(Transform target, float weight, float radius)
    {
        Target = target;
        Weight = weight;
        Radius = radius;
    }

    public Transform Target { get; }

    /// <summary>0 leaves the member out; weights below the largest pull the framing toward the member only partly.</summary>
    public float Weight { get; set; }

    public float Radius { get; set; }

    internal bool Counts => Target.IsAlive() && Weight > 0f;
}
