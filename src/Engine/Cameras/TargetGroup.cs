using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Several transforms framed as one: a weighted centre and a radius that holds every member
/// with its own radius. Destroyed members and members of weight 0 are skipped.
/// </summary>
public sealed class TargetGroup : Component
{
    private readonly List<TargetGroupMember> _members = [];

    public IReadOnlyList<TargetGroupMember> Members => _members;

    /// <summary>True when no member counts (none, all destroyed or of weight 0).</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var m in _members)
            {
                if (m.Counts)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Adds a member, or updates its weight and radius when it is one already.</summary>
    public TargetGroupMember AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (FindMember(target) is { } existing)
        {
            existing.Weight = weight;
            existing.Radius = radius;
            return existing;
        }

        var m = new TargetGroupMember(target, weight, radius);
        _members.Add(m);
        return m;
    }

    public bool RemoveMember(Transform target)
    {
        int i = FindMemberIndex(target);
        if (i < 0)
        {
            return false;
        }

        _members.RemoveAt(i);
        return true;
    }

    public TargetGroupMember? FindMember(Transform target)
    {
        int i = FindMemberIndex(target);
        return i < 0 ? null : _members[i];
    }

    public int FindMemberIndex(Transform target)
    {
        for (int i = 0; i < _members.Count; i++)
        {
            if (ReferenceEquals(_members[i].Target, target))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The weighted centre and a radius around it that holds every counting member (scaled by its weight over the largest).</summary>
    public bool TryGetBoundingSphere(out Vector3 center, out float radius)
    {
        center = Vector3.Zero;
        radius = 0f;
        float total = 0f, largest = 0f;
        foreach (var m in _members)
        {
            if (!m.Counts)
            {
                continue;
            }

            center += m.Target.Position * m.Weight;
            total += m.Weight;
            largest = MathF.Max(largest, m.Weight);
        }

        if (total <= 0f)
        {
            return false;
        }

        center /= total;
        foreach (var m in _members)
        {
            if (m.Counts)
            {
                float reach = Vector3.Distance(m.Target.Position, center) + MathF.Max(0f, m.Radius);
                radius = MathF.Max(radius, reach * MathF.Min(1f, m.Weight / largest));
            }
        }

        return true;
    }
}
