/*
 * Derives a collider's volume, inertia per kilogram and enclosing radius from its shape and
 * dimensions alone. No mass or pose enters the results, so a caller has to scale the inertia by
 * the collider's mass and turn it out of the collider's own axes. A triangle mesh falls to the
 * default arms and gives zero. Capsule volume and inertia both take their straight part from
 * CylinderLength, so they agree on where the caps begin.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Volumes and inertia of the solid shapes, for spreading a body's mass over its colliders.</summary>
internal static class MassProperties
{
    /// <summary>
    /// The box factor 8 comes from three sides that are each twice their half extent.
    /// </summary>
    public static float Volume(PhysicsCollider c) => c.Shape switch
    {
        ShapeType.Sphere => 4f / 3f * MathF.PI * c.Radius * c.Radius * c.Radius,
        ShapeType.Capsule => CapsuleVolume(c.Radius, CylinderLength(c)),
        ShapeType.Box => 8f * c.HalfExtents.X * c.HalfExtents.Y * c.HalfExtents.Z,
        _ => 0f,
    };

    /// <summary>The principal moments of inertia per kilogram, about the collider's own axes.</summary>
    public static Vector3 UnitInertia(PhysicsCollider c)
    {
        switch (c.Shape)
        {
            case ShapeType.Sphere:
                return new Vector3(0.4f * c.Radius * c.Radius);
            case ShapeType.Box:
                {
                    var s = c.HalfExtents * 2f;
                    // Works on full side lengths: sides 1, 2 and 3 give (4 + 9) / 12 ≈ 1.08 about
                    // X.
                    return new Vector3((s.Y * s.Y) + (s.Z * s.Z), (s.X * s.X) + (s.Z * s.Z), (s.X * s.X) + (s.Y * s.Y)) / 12f;
                }

            case ShapeType.Capsule:
                {
                    float r = c.Radius, l = CylinderLength(c);
                    float cylinder = MathF.PI * r * r * l;
                    float sphere = 4f / 3f * MathF.PI * r * r * r;
                    float total = cylinder + sphere;
                    // A capsule of zero radius has no volume; dividing by it below would turn the
                    // mass shares into NaN.
                    if (total <= 0f)
                    {
                        return Vector3.Zero;
                    }

                    float mc = cylinder / total, mh = sphere / total;
                    float along = (mc * r * r * 0.5f) + (mh * 0.4f * r * r);
                    // The caps' last two terms shift each hemisphere out to its end of the
                    // cylinder, its centroid lying 3/8 r beyond the flat face. With r = 0.5 and l
                    // = 1 the shares are 0.6 and 0.4, which gives about 0.3025 across and 0.115
                    // along.
                    float across = (mc * ((l * l / 12f) + (r * r / 4f))) + (mh * ((0.4f * r * r) + (l * l / 4f) + (0.375f * r * l)));
                    return c.Direction switch
                    {
                        CapsuleDirection.X => new Vector3(along, across, across),
                        CapsuleDirection.Z => new Vector3(across, across, along),
                        _ => new Vector3(across, along, across),
                    };
                }

            default:
                return Vector3.Zero;
        }
    }

    /// <summary>The radius of a ball about the collider's centre that holds the whole shape.</summary>
    public static float OuterRadius(PhysicsCollider c) => c.Shape switch
    {
        ShapeType.Sphere => c.Radius,
        ShapeType.Capsule => MathF.Max(c.Radius, c.Height * 0.5f),
        ShapeType.Box => c.HalfExtents.Length(),
        _ => 0f,
    };

    /// <summary>
    /// Height counts both caps. A height below twice the radius clamps to 0, so volume and inertia
    /// become those of a sphere.
    /// </summary>
    public static float CylinderLength(PhysicsCollider c) => MathF.Max(0f, c.Height - (2f * c.Radius));

    private static float CapsuleVolume(float r, float l) => (MathF.PI * r * r * l) + (4f / 3f * MathF.PI * r * r * r);
}
