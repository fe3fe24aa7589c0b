/*
 * Checks the vector helpers, mainly their sign conventions and their behaviour at the edges, such
 * as zero vectors, overshoot and directions that are not of unit length.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Math;

public class VectorMathTests
{
    [Fact]
    public void Signed_angle_about_up_turns_forward_toward_right_positively()
    {
        // With +z as forward, +x as right and +y as the axis, a turn to the right is positive.
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);

        // Agrees with the rotation convention: Euler y = +90 turns +z onto +x.
        Assert.True(VectorMath.Approximately(Vector3.UnitX, Rotations.Euler(0f, 90f, 0f).Rotate(Vector3.UnitZ)));
    }

    [Fact]
    public void Helpers_handle_zero_vectors()
    {
        // Dividing by a zero length would give NaN, so these helpers answer with zero instead.
        Assert.Equal(Vector3.Zero, Vector3.Zero.NormalizedOrZero());
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Vector3.Zero, VectorMath.Project(Vector3.One, Vector3.Zero));
    }

    [Fact]
    public void Move_towards_and_clamp_magnitude()
    {
        Assert.Equal(new Vector3(1f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(5f, 0f, 0f), 1f));
        // A step longer than the distance stops at the target.
        Assert.Equal(new Vector3(5f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(5f, 0f, 0f), 10f));
        // The vector has length 5 and is cut to 2.
        Assert.Equal(2f, VectorMath.ClampMagnitude(new Vector3(3f, 4f, 0f), 2f).Length(), 5);
        Assert.Equal(new Vector3(1f, 0f, 3f), VectorMath.ProjectOnPlane(new Vector3(1f, 2f, 3f), Vector3.UnitY));
    }

    [Fact]
    public void Ray_normalises_its_direction()
    {
        // The direction of length 5 is scaled to 1, so GetPoint(2) moves 2 units, from z = 1 to 3,
        // and not 10.
        var ray = new Ray(Vector3.One, new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1f, 1f, 3f), ray.GetPoint(2f));
    }
}
