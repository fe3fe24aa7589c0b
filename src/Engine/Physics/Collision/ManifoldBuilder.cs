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
