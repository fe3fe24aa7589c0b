using System.Numerics;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>
/// The projectile's flight as the projectile service flies it: every 0.02 s physics step the game's
/// gravity is taken from the vertical velocity, then the body moves by its velocity; the swept ray
/// finds the ground where a step's segment crosses height 0.
/// </summary>
internal static class FlightModel
{
    public const float Step = 0.02f;

    /// <summary>The launch as the shooting command makes it from a squad-frame aim.</summary>
    public static Vector3 LaunchVelocity(Vector3 localAim, Quaternion centreRotation, float power, float coefficient)
    {
        var world = Fenrook.Battle.CharacterAim.AimMath.TransformLocalDirectionToWorld(localAim, centreRotation);
        float t = MathF.Min(MathF.Abs(MathF.Asin(world.Y) * 57.29578f) / 90f, 1f);
        return world * power * (1f + ((coefficient - 1f) * t));
    }

    /// <summary>The points of the flight, one per step, up to and including the ground crossing.</summary>
    public static List<Vector3> Fly(Vector3 origin, Vector3 velocity, float gravity, float groundHeight = 0f, float lifetime = 10f)
    {
        var points = new List<Vector3> { origin };
        var p = origin;
        var v = velocity;
        for (float time = 0f; time < lifetime; time += Step)
        {
            v.Y -= gravity * Step;
            var next = p + (v * Step);
            if (next.Y <= groundHeight && p.Y > groundHeight)
            {
                float f = (p.Y - groundHeight) / (p.Y - next.Y);
                points.Add(Vector3.Lerp(p, next, f));
                return points;
            }

            points.Add(next);
            p = next;
        }

        return points;
    }

    /// <summary>The flight's point at a horizontal distance from its start, between the steps around it.</summary>
    public static Vector3 AtHorizontalDistance(List<Vector3> flight, float distance)
    {
        var start = flight[0];
        for (int i = 1; i < flight.Count; i++)
        {
            float a = Horizontal(flight[i - 1] - start);
            float b = Horizontal(flight[i] - start);
            if (b >= distance)
            {
                float f = b > a ? (distance - a) / (b - a) : 0f;
                return Vector3.Lerp(flight[i - 1], flight[i], f);
            }
        }

        return flight[^1];
    }

    /// <summary>Where a polyline first crosses the height, or its last point.</summary>
    public static Vector3 GroundCrossing(IReadOnlyList<Vector3> points, float groundHeight = 0f)
    {
        for (int i = 1; i < points.Count; i++)
        {
            if (points[i].Y <= groundHeight && points[i - 1].Y > groundHeight)
            {
                float f = (points[i - 1].Y - groundHeight) / (points[i - 1].Y - points[i].Y);
                return Vector3.Lerp(points[i - 1], points[i], f);
            }
        }

        return points[^1];
    }

    public static float Horizontal(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>The along and across parts of an offset in the ground plane, for a heading.</summary>
    public static (float Along, float Across) Split(Vector3 offset, Vector3 heading)
    {
        var f = Vector3.Normalize(heading with { Y = 0f });
        var r = new Vector3(f.Z, 0f, -f.X);
        var flat = offset with { Y = 0f };
        return (Vector3.Dot(flat, f), Vector3.Dot(flat, r));
    }
}
