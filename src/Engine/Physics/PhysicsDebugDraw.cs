/*
 * Turns the colliders and contact events of a world into coloured line segments in world space,
 * without changing the world. Collect picks one colour per collider and passes it to the helper
 * for its shape, and every helper appends to the same list. The list is not cleared here, so a
 * caller that reuses it between frames has to empty it first. Contacts come from the world's
 * current events, so they show the last step even if bodies have been moved since.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Wireframes of the colliders and the contacts of the last step, as lines a renderer can draw
/// when <see cref="PhysicsSystem.DebugDraw"/> is set: static colliders blue, moving bodies green,
/// sleeping ones grey, triggers yellow, contact points and their normals red.
/// </summary>
public static class PhysicsDebugDraw
{
    /// <summary>
    /// Each segment spans 22.5 degrees. The cost grows with it: a sphere takes 3 × 16 = 48 lines, a
    /// capsule 6 × 16 + 4 = 100.
    /// </summary>
    private const int CircleSegments = 16;

    public static readonly Color StaticColor = new(0.3f, 0.5f, 1f);
    public static readonly Color AwakeColor = new(0.2f, 1f, 0.3f);
    public static readonly Color SleepingColor = new(0.55f, 0.55f, 0.55f);
    public static readonly Color TriggerColor = new(1f, 0.9f, 0.2f);
    public static readonly Color ContactColor = new(1f, 0.2f, 0.2f);

    /// <summary>Appends the lines of every enabled collider and of the last step's contacts.</summary>
    public static void Collect(PhysicsWorld world, List<PhysicsDebugLine> lines, int maxMeshTriangles = 20000)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var c in world.Colliders)
        {
            if (!c.Enabled)
            {
                continue;
            }

            // The order of the tests matters: a trigger is yellow even on a sleeping body, and the
            // null test must come before IsSleeping is read.
            var color = c.IsTrigger ? TriggerColor : c.Body is null ? StaticColor : c.Body.IsSleeping ? SleepingColor : AwakeColor;
            var position = c.Position;
            var rotation = c.Rotation;
            switch (c.Shape)
            {
                case ShapeType.Sphere:
                    // Three circles on the world axes; the rotation is left out, so a rolling
                    // sphere looks still.
                    Circle(lines, position, Vector3.UnitX, Vector3.UnitY, c.Radius, color);
                    Circle(lines, position, Vector3.UnitY, Vector3.UnitZ, c.Radius, color);
                    Circle(lines, position, Vector3.UnitZ, Vector3.UnitX, c.Radius, color);
                    break;
                case ShapeType.Capsule:
                    Capsule(lines, c, rotation, color);
                    break;
                case ShapeType.Box:
                    Box(lines, position, rotation, c.HalfExtents, color);
                    break;
                // Every remaining shape is drawn from its triangles.
                default:
                    Mesh(lines, c, color, maxMeshTriangles);
                    break;
            }
        }

        foreach (var e in world.Events)
        {
            // Trigger records are stored with a point count of zero, so there is nothing to draw
            // for them.
            if (e.IsTrigger)
            {
                continue;
            }

            foreach (var p in e.Points)
            {
                // A flat cross 6 cm wide on the X and Z axes marks the point, and a line of 0.25
                // along the normal shows its direction.
                lines.Add(new PhysicsDebugLine(p.Point - new Vector3(0.03f, 0f, 0f), p.Point + new Vector3(0.03f, 0f, 0f), ContactColor));
                lines.Add(new PhysicsDebugLine(p.Point - new Vector3(0f, 0f, 0.03f), p.Point + new Vector3(0f, 0f, 0.03f), ContactColor));
                lines.Add(new PhysicsDebugLine(p.Point, p.Point + (p.Normal * 0.25f), ContactColor));
            }
        }
    }

    /// <summary>
    /// The vectors u and v must be perpendicular and of unit length, or the result is an ellipse.
    /// Step 4 of 16 gives a quarter turn, which lands on center + v * radius; step 16 closes the
    /// loop.
    /// </summary>
    private static void Circle(List<PhysicsDebugLine> lines, Vector3 center, Vector3 u, Vector3 v, float radius, Color color)
    {
        var previous = center + (u * radius);
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments;
            var next = center + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * radius);
            lines.Add(new PhysicsDebugLine(previous, next, color));
            previous = next;
        }
    }

    private static void Capsule(List<PhysicsDebugLine> lines, PhysicsCollider c, Quaternion rotation, Color color)
    {
        c.GetSegment(out var p0, out var p1);
        // With u and v this makes a frame around the capsule's axis. Which perpendicular is chosen
        // only turns the wireframe about that axis.
        var axis = Vector3.Transform(PhysicsCollider.AxisVector(c.Direction), rotation);
        var u = RoundContacts.Perpendicular(axis);
        var v = Vector3.Cross(axis, u);
        float r = c.Radius;
        Circle(lines, p0, u, v, r, color);
        Circle(lines, p1, u, v, r, color);
        // Whole circles stand in for the end caps, so half of each runs inside the capsule.
        Circle(lines, p0, u, axis, r, color);
        Circle(lines, p1, u, axis, r, color);
        Circle(lines, p0, v, axis, r, color);
        Circle(lines, p1, v, axis, r, color);
        lines.Add(new PhysicsDebugLine(p0 + (u * r), p1 + (u * r), color));
        lines.Add(new PhysicsDebugLine(p0 - (u * r), p1 - (u * r), color));
        lines.Add(new PhysicsDebugLine(p0 + (v * r), p1 + (v * r), color));
        lines.Add(new PhysicsDebugLine(p0 - (v * r), p1 - (v * r), color));
    }

    private static void Box(List<PhysicsDebugLine> lines, Vector3 center, Quaternion rotation, Vector3 h, Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the sign of X, Y and Z: corner 5 (binary 101) is
            // +X, −Y, +Z.
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }

        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Joining a corner only to those with one more bit set gives each of the 12 edges
                // once: corner 0 goes to 1, 2 and 4, corner 5 only to 7, corner 7 to none.
                if ((i & bit) == 0)
                {
                    lines.Add(new PhysicsDebugLine(corners[i], corners[i | bit], color));
                }
            }
        }
    }

    private static void Mesh(List<PhysicsDebugLine> lines, PhysicsCollider c, Color color, int maxTriangles)
    {
        var bvh = c.Bvh;
        if (bvh is null)
        {
            return;
        }

        // The limit holds for each collider, not for the whole call. Triangles past it are left
        // out, and edges shared by two triangles are drawn twice.
        int count = Math.Min(bvh.TriangleCount, maxTriangles);
        for (int t = 0; t < count; t++)
        {
            Narrowphase.WorldTriangle(c, t, out var a, out var b, out var d);
            lines.Add(new PhysicsDebugLine(a, b, color));
            lines.Add(new PhysicsDebugLine(b, d, color));
            lines.Add(new PhysicsDebugLine(d, a, color));
        }
    }
}
