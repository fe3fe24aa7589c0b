using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Chooses the few contact points that hold a patch as well as all of them.</summary>
internal static class PatchReduction
{
    /// <summary>
    /// Fills <paramref name="pick"/> (four slots) with the deepest point, the one furthest from it,
    /// and the furthest on either side of the line through those two; unused slots are -1.
    /// Needs at least two points.
    /// </summary>
    public static void PickFour(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> separations, Vector3 normal, Span<int> pick)
    {
        int count = points.Length;
        int i0 = 0;
        for (int i = 1; i < count; i++)
        {
            if (separations[i] < separations[i0])
            {
                i0 = i;
            }
        }

        int i1 = i0 == 0 ? 1 : 0;
        float far = -1f;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.DistanceSquared(points[i], points[i0]);
            if (i != i0 && d > far)
            {
                far = d;
                i1 = i;
            }
        }

        int i2 = -1, i3 = -1;
        float most = 0f, least = 0f;
        var line = points[i1] - points[i0];
        for (int i = 0; i < count; i++)
        {
            if (i == i0 || i == i1)
            {
                continue;
            }

            float side = Vector3.Dot(Vector3.Cross(line, points[i] - points[i0]), normal);
            if (side > most)
            {
                most = side;
                i2 = i;
            }
            else if (side < least)
            {
                least = side;
                i3 = i;
            }
        }

        pick[0] = i0;
        pick[1] = i1;
        pick[2] = i2;
        pick[3] = i3;
    }
}
