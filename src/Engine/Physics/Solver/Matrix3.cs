/*
 * Supplies the arithmetic to build inertia tensors, turn them between frames, add them and invert
 * them. Vectors count as columns: Transform dots each row with the vector, so in a * b the matrix
 * b acts first, and FromQuaternion and Rotate follow the same convention. Values are immutable and
 * each operation returns a new matrix.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A 3 × 3 matrix for inertia tensors; rows are stored as vectors.</summary>
internal readonly struct Matrix3
{
    public readonly Vector3 Row0;
    public readonly Vector3 Row1;
    public readonly Vector3 Row2;

    public Matrix3(Vector3 row0, Vector3 row1, Vector3 row2)
    {
        Row0 = row0;
        Row1 = row1;
        Row2 = row2;
    }

    /// <summary>
    /// Used as an inverse inertia, this makes Transform return zero for any finite torque, so
    /// nothing can turn the body.
    /// </summary>
    public static Matrix3 Zero => default;

    public static Matrix3 Diagonal(Vector3 d) => new(new Vector3(d.X, 0f, 0f), new Vector3(0f, d.Y, 0f), new Vector3(0f, 0f, d.Z));

    /// <summary>
    /// Expects a unit quaternion; any other length gives a matrix that is not a pure rotation. A
    /// quarter turn about Z (Z = W ≈ 0.707) gives the rows (0, -1, 0), (1, 0, 0), (0, 0, 1), which
    /// carry X onto Y.
    /// </summary>
    public static Matrix3 FromQuaternion(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        return new Matrix3(
            new Vector3(1f - (2f * (yy + zz)), 2f * (xy - wz), 2f * (xz + wy)),
            new Vector3(2f * (xy + wz), 1f - (2f * (xx + zz)), 2f * (yz - wx)),
            new Vector3(2f * (xz - wy), 2f * (yz + wx), 1f - (2f * (xx + yy))));
    }

    public Matrix3 Transposed() => new(
        new Vector3(Row0.X, Row1.X, Row2.X),
        new Vector3(Row0.Y, Row1.Y, Row2.Y),
        new Vector3(Row0.Z, Row1.Z, Row2.Z));

    public Vector3 Transform(Vector3 v) => new(Vector3.Dot(Row0, v), Vector3.Dot(Row1, v), Vector3.Dot(Row2, v));

    public static Matrix3 operator *(Matrix3 a, Matrix3 b)
    {
        // The rows of the transpose are the columns of b, so each entry below is a plain dot
        // product of two stored rows.
        var bt = b.Transposed();
        return new Matrix3(
            new Vector3(Vector3.Dot(a.Row0, bt.Row0), Vector3.Dot(a.Row0, bt.Row1), Vector3.Dot(a.Row0, bt.Row2)),
            new Vector3(Vector3.Dot(a.Row1, bt.Row0), Vector3.Dot(a.Row1, bt.Row1), Vector3.Dot(a.Row1, bt.Row2)),
            new Vector3(Vector3.Dot(a.Row2, bt.Row0), Vector3.Dot(a.Row2, bt.Row1), Vector3.Dot(a.Row2, bt.Row2)));
    }

    public static Matrix3 operator +(Matrix3 a, Matrix3 b) => new(a.Row0 + b.Row0, a.Row1 + b.Row1, a.Row2 + b.Row2);

    public static Matrix3 operator *(Matrix3 a, float s) => new(a.Row0 * s, a.Row1 * s, a.Row2 * s);

    /// <summary>R · M · Rᵀ: a body-frame tensor seen in the world.</summary>
    public static Matrix3 Rotate(Matrix3 m, Quaternion q)
    {
        // Read from right to left: the transpose takes a world vector into the body frame, m acts
        // there, and r brings the result back. The transpose undoes r only while q is a unit
        // quaternion.
        var r = FromQuaternion(q);
        return r * m * r.Transposed();
    }

    /// <summary>The inverse; zero when the matrix is singular (an immovable axis).</summary>
    public Matrix3 Inverse()
    {
        // Each cross product is perpendicular to two of the rows, which yields the zeros of the
        // identity. For Diagonal(2, 4, 5), c0 is (20, 0, 0) and det is 40, so the first entry of
        // the inverse is 0.5.
        Vector3 c0 = Vector3.Cross(Row1, Row2);
        Vector3 c1 = Vector3.Cross(Row2, Row0);
        Vector3 c2 = Vector3.Cross(Row0, Row1);
        float det = Vector3.Dot(Row0, c0);
        if (MathF.Abs(det) < 1e-30f)
        {
            return Zero;
        }

        float inv = 1f / det;

        // The cofactor vectors are the columns of the inverse.
        return new Matrix3(c0 * inv, c1 * inv, c2 * inv).Transposed();
    }

    /// <summary>The tensor of a point mass at offset r: m (|r|² I − r rᵀ).</summary>
    public static Matrix3 PointMass(Vector3 r, float mass)
    {
        // No inertia arises about the axis that runs through the point: r = (2, 0, 0) with mass 3
        // gives the diagonal (0, 12, 12).
        float rr = r.LengthSquared();
        return new Matrix3(
            new Vector3(rr - (r.X * r.X), -r.X * r.Y, -r.X * r.Z),
            new Vector3(-r.Y * r.X, rr - (r.Y * r.Y), -r.Y * r.Z),
            new Vector3(-r.Z * r.X, -r.Z * r.Y, rr - (r.Z * r.Z))) * mass;
    }
}
