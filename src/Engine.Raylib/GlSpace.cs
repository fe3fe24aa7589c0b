using System.Numerics;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// The one place that knows OpenGL is right-handed: world z is mirrored on the way in. Matrices
/// here are in Raylib's layout (element [row, column] of the column-vector matrix in M{row}{column}).
/// </summary>
internal static class GlSpace
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The model matrix that takes mesh vertices, as authored, to mirrored world space.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld)
    {
        // System.Numerics is row-vector, Raylib column-vector: transpose, then mirror z (the third row).
        var m = Matrix4x4.Transpose(localToWorld);
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M33 = -m.M33;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>The view matrix of a camera at a world pose, looking along its forward.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var p = Mirror(position);
        var right = Mirror(Vector3.Transform(Vector3.UnitX, rotation));
        var up = Mirror(Vector3.Transform(Vector3.UnitY, rotation));

        // An OpenGL camera looks down its -z.
        var back = -Mirror(Vector3.Transform(Vector3.UnitZ, rotation));
        return new Matrix4x4(
            right.X, right.Y, right.Z, -Vector3.Dot(right, p),
            up.X, up.Y, up.Z, -Vector3.Dot(up, p),
            back.X, back.Y, back.Z, -Vector3.Dot(back, p),
            0f, 0f, 0f, 1f);
    }

    /// <summary>An OpenGL perspective projection (depth to [-1, 1]) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * Rotations.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>Applies a Raylib-layout matrix to a point, with the perspective divide.</summary>
    public static Vector3 Apply(Matrix4x4 m, Vector3 p)
    {
        float x = (m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14;
        float y = (m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24;
        float z = (m.M31 * p.X) + (m.M32 * p.Y) + (m.M33 * p.Z) + m.M34;
        float w = (m.M41 * p.X) + (m.M42 * p.Y) + (m.M43 * p.Z) + m.M44;
        return w == 0f ? new Vector3(x, y, z) : new Vector3(x / w, y / w, z / w);
    }

    /// <summary>Copies triangle indices with each triangle's winding reversed, for OpenGL's counter-clockwise front faces.</summary>
    public static void FlipWinding(ReadOnlySpan<int> triangles, Span<ushort> destination)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            destination[i] = (ushort)triangles[i];
            destination[i + 1] = (ushort)triangles[i + 2];
            destination[i + 2] = (ushort)triangles[i + 1];
        }
    }
}
