/*
 * Checks the transform hierarchy and the rotation helpers: conversions between local and world
 * space, reparenting, sibling order and the left-handed axis conventions. The rotation tests call
 * the helpers directly, while the hierarchy tests first start a host and create a scene, then
 * build objects in it. Results are compared through AssertNear, since chains of rotations and
 * scales leave small rounding errors. Angles are in degrees and get a wider tolerance than
 * positions.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the distance between the two points, not per component. A NaN in the result
    /// fails, because the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_read_back_in_zero_to_360()
    {
        using var host = new TestHost();
        host.CreateScene();
        var t = new SceneObject("o").Transform;
        // -25 and 335 degrees are the same turn; the getter reports the one that is not negative.
        t.EulerAngles = new Vector3(0f, -25f, 0f);
        AssertNear(new Vector3(0f, 335f, 0f), t.EulerAngles, 1e-3f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // The order shows in the result: with yaw first, +z would go to +x, and the pitch about x
        // would leave it there instead of pointing down.
        var q = Rotations.Euler(90f, 90f, 0f);
        // Pitch 90 turns +z down to -y in a left-handed frame; yaw 90 then leaves it pointing down.
        AssertNear(new Vector3(0f, -1f, 0f), Vector3.Transform(Vector3.UnitZ, q));
        // With yaw first, +x would go to -z and the roll about z would not move it, so +y proves
        // that the roll came first.
        var roll = Rotations.Euler(0f, 90f, 90f);
        // Roll first: +x goes to +y; then yaw keeps +y.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, roll));
    }

    [Fact]
    public void Look_rotation_is_left_handed_a_positive_yaw_turns_forward_toward_right()
    {
        var q = Rotations.LookRotation(Vector3.UnitX);
        AssertNear(new Vector3(0f, 90f, 0f), Rotations.ToEuler(q), 1e-3f);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 90f, 0f)));
        AssertNear(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, 90f, 0f)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_or_the_local_pose(bool keepWorld)
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1f, 2f, 3f);

        child.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            // The child stays where it was, so its local scale must undo the parent's: 1 / 2 =
            // 0.5.
            AssertNear(new Vector3(1f, 2f, 3f), child.Position);
            AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        }
        else
        {
            AssertNear(new Vector3(1f, 2f, 3f), child.LocalPosition);
            // Local (1,2,3) scaled by 2, turned 90 degrees about y: x->-z, z->x, then moved by 10 on x.
            AssertNear(new Vector3(16f, 4f, -2f), child.Position);
        }

        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_bumps_their_version()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = Vector3.UnitZ;
        // Taken after the child's own changes, so that only the parent's move can account for a
        // different version. The test asks for a difference, not for a particular increment.
        int version = child.Version;
        parent.Position = new Vector3(0f, 5f, 0f);
        AssertNear(new Vector3(0f, 5f, 1f), child.Position);
        Assert.NotEqual(version, child.Version);
        // One unit along the child's forward axis in world space must come back as local +z.
        AssertNear(Vector3.UnitZ, child.InverseTransformPoint(child.Position + child.Forward));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var host = new TestHost();
        host.CreateScene();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // With b already under a, this would close a loop that a walk up the parents could not
        // leave.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Zero_scale_does_not_produce_infinities()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("p").Transform;
        parent.LocalScale = Vector3.Zero;
        var child = new SceneObject("c").Transform;
        // Keeping the world pose means undoing the parent's scale, here zero. A plain division
        // would give 1 / 0, infinite, for the scale and 0 / 0, NaN, for the position.
        child.SetParent(parent, true);
        Assert.False(float.IsNaN(child.LocalPosition.X) || float.IsInfinity(child.LocalScale.X));
    }

    [Fact]
    public void World_points_round_trip_under_a_rotated_child_of_a_stretched_parent()
    {
        using var host = new TestHost();
        host.CreateScene();
        var stretched = new SceneObject("s").Transform;
        // A 45 degree turn under a 2:1 stretch shears the child's space, which a single position,
        // rotation and scale cannot express. The conversions therefore have to undo the chain of
        // parents step by step or by a full matrix.
        stretched.LocalScale = new Vector3(2f, 1f, 1f);
        var turned = new SceneObject("t").Transform;
        turned.SetParent(stretched, false);
        turned.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        turned.LocalPosition = new Vector3(1f, 0f, 1f);
        var leaf = new SceneObject("l").Transform;
        leaf.SetParent(turned, false);

        var target = new Vector3(3f, 1f, -2f);
        leaf.Position = target;

        AssertNear(target, leaf.Position);
        AssertNear(target, turned.TransformPoint(turned.InverseTransformPoint(target)));
        var v = new Vector3(1f, 2f, 3f);
        AssertNear(v, turned.TransformVector(turned.InverseTransformVector(v)));
    }

    [Fact]
    public void Look_at_and_euler_read_back_under_a_turned_parent()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("p").Transform;
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Position = new Vector3(0f, 0f, 5f);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, false);

        // The child sits at (0,0,5) with its parent, so the target lies straight along world +z.
        // Its world yaw is 0, and its local yaw must cancel the parent's 90: 0 - 90 = -90, read
        // back as 270.
        child.LookAt(new Vector3(0f, 0f, 10f));

        AssertNear(Vector3.UnitZ, child.Forward);
        AssertNear(Vector3.Zero, child.EulerAngles, 1e-3f);
        AssertNear(new Vector3(0f, 270f, 0f), child.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void Sibling_order_is_kept_and_changed_on_request()
    {
        using var host = new TestHost();
        var scene = host.CreateScene();
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        foreach (var t in new[] { a, b, c })
        {
            t.SetParent(parent, false);
        }

        // The order goes from a b c to c a b. Index 1 is then where a already stands, so the next
        // call must leave the order alone.
        c.SetAsFirstSibling();
        a.SetSiblingIndex(1);

        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name));
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Same(parent.SceneObject, scene.GetRootObjects()[0]);
        // The parent is the scene's only root once the others hang under it, so last and first are
        // the same place.
        parent.SceneObject.Transform.SetAsLastSibling();
        Assert.Equal(0, parent.GetSiblingIndex());
    }
}
