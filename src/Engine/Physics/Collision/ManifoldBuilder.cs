using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Collects the contact points of one collider pair. Points are given on the shapes' cores
/// (a sphere's centre, a capsule's segment, a box's surface) with the normal from A to B and the
/// separation of the surfaces; the radii put the surfaces back around the cores.
/// </summary>
internal sealed class ManifoldBuilder
{
    public const int Capacity = 16;

    public readonly Vector3[] PointA = new Vector3[Capacity];
    public readonly Vector3[] PointB = new Vector3[Capacity];
    public readonly Vector3[] Normal = new Vector3[Capacity];
    public readonly float[] Separation = new float[Capacity];

    public int Count;
    public float RadiusA;
    public float RadiusB;
    public float MaxSeparation;

    /// <summary>While set, points are stored with A and B swapped (a dispatcher turned the pair round).</summary>
    public bool Flip;

    public void Reset(float maxSeparation)
    {
        Count = 0;
        RadiusA = 0f;
        RadiusB = 0f;
        MaxSeparation = maxSeparation;
        Flip = false;
    }

    public void SetRadii(float radiusA, float radiusB)
    {
        if (Flip)
        {
            RadiusA = radiusB;
            RadiusB = radiusA;
        }
        else
        {
            RadiusA = radiusA;
            RadiusB = radiusB;
        }
    }

    /// <summary>
    /// Cuts the points down to at most four that hold the pair as well: the deepest, the one
    /// furthest from it, and the furthest on either side of the line through those two.
    /// </summary>
    public void Reduce()
    {
        if (Count <= 4)
        {
            return;
        }

        var normal = Vector3.Zero;
        for (int i = 0; i < Count; i++)
        {
            normal += Normal[i];
        }

        Span<int> keep = stackalloc int[4];
        PatchReduction.PickFour(PointB.AsSpan(0, Count), Separation.AsSpan(0, Count), normal, keep);
        Span<Vector3> pa = stackalloc Vector3[4];
        Span<Vector3> pb = stackalloc Vector3[4];
        Span<Vector3> n = stackalloc Vector3[4];
        Span<float> s = stackalloc float[4];
        int kept = 0;
        foreach (int index in keep)
        {
            if (index >= 0)
            {
                pa[kept] = PointA[index];
                pb[kept] = PointB[index];
                n[kept] = Normal[index];
                s[kept] = Separation[index];
                kept++;
            }
        }

        for (int i = 0; i < kept; i++)
        {
            PointA[i] = pa[i];
            PointB[i] = pb[i];
            Normal[i] = n[i];
            Separation[i] = s[i];
        }

        Count = kept;
    }

    /// <summary>Adds a point when its separation is within reach; keeps the deepest ones when full.</summary>
    public void Add(Vector3 pointA, Vector3 pointB, Vector3 normal, float separation)
    {
        if (separation > MaxSeparation || !float.IsFinite(separation))
        {
            return;
        }

        if (Flip)
        {
            (pointA, pointB) = (pointB, pointA);
            normal = -normal;
        }

        int at = Count;
        if (Count == Capacity)
        {
            // Replace the shallowest point when this one is deeper.
            int worst = 0;
            for (int i = 1; i < Count; i++)
            {
                if (Separation[i] > Separation[worst])
                {
                    worst = i;
                }
            }

            if (Separation[worst] <= separation)
            {
                return;
            }

            at = worst;
        }
        else
        {
            Count++;
        }

        PointA[at] = pointA;
        PointB[at] = pointB;
        Normal[at] = normal;
        Separation[at] = separation;
    }
}
