/*
 * Checks what drives a virtual camera's pose: following with an offset, damping, pan and group
 * framing, and what happens once a target is destroyed. The tests attach a component to the
 * camera's object, assign a target or group, step the rig and compare the main camera's pose with
 * values worked out by hand. A rig here has at most one virtual camera, so no blend between
 * cameras affects that pose. The last test queries a target group directly and steps no frame.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Cameras;

public class CameraTargetTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Follow_places_the_camera_at_the_offset_in_the_targets_heading_and_look_at_turns_it()
    {
        using var rig = new CameraRig();
        var cam = rig.Add("Aim", 10, Vector3.Zero);
        var follow = cam.SceneObject.AddComponent<CameraFollow>();
        follow.Offset = new Vector3(0f, 2f, -5f);
        var target = rig.Target("Squad", new Vector3(10f, 0f, 0f));
        // The pitch of 30 is there to show that it does not tilt the offset. Turned by the heading
        // alone, (0, 2, -5) becomes (-5, 2, 0), so the camera belongs at (5, 2, 0).
        target.Rotation = Rotations.Euler(30f, 90f, 0f);
        cam.Follow = target;
        cam.LookAt = target;
        rig.Step();

        // Heading 90 degrees (pitch ignored): "behind" is -x.
        Assert.True(Vector3.Distance(new Vector3(5f, 2f, 0f), rig.Pose.Position) < Tolerance);
        var toTarget = Vector3.Normalize(target.Position - rig.Pose.Position);
        // A dot product above 0.9999 means the view direction is within about 0.8 degrees of the
        // target.
        Assert.True(Vector3.Dot(rig.Pose.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void Damping_eases_after_the_target_and_a_state_reset_starts_at_it()
    {
        using var rig = new CameraRig();
        var cam = rig.Add("Aim", 10, Vector3.Zero);
        var follow = cam.SceneObject.AddComponent<CameraFollow>();
        follow.Offset = Vector3.Zero;
        follow.Damping = 1f;
        var target = rig.Target("Squad", Vector3.Zero);
        cam.Follow = target;
        // Settles the camera on the target at the origin, so the jump below is measured from 0.
        rig.Step();

        target.Position = new Vector3(10f, 0f, 0f);
        rig.Step(20);

        // 1 s of damping covers 99 % of the jump.
        Assert.Equal(9.9f, rig.Pose.Position.X, 0.01f);

        target.Position = new Vector3(-10f, 0f, 0f);
        rig.Step();
        // One damped frame covers only part of the way from 9.9 to -10, so x is still positive.
        // Without damping it would already be -10.
        Assert.True(rig.Pose.Position.X > 0f);
        // After the reset the next frame must land on the target exactly, not ease on from the old
        // position.
        cam.ResetState();
        rig.Step();
        Assert.Equal(-10f, rig.Pose.Position.X, Tolerance);
    }

    [Fact]
    public void Pan_orbits_the_camera_round_its_target()
    {
        using var rig = new CameraRig();
        var cam = rig.Add("Celebrate", 10, Vector3.Zero);
        cam.SceneObject.AddComponent<CameraFollow>().Offset = new Vector3(0f, 1f, -4f);
        var panTilt = cam.SceneObject.AddComponent<CameraPanTilt>();
        // Half a turn swings the offset (0, 1, -4) to (0, 1, 4). Looking back at the origin from
        // there gives a forward z of about -0.97, hence the bound of -0.9 below.
        panTilt.Pan = 180f;
        var target = rig.Target("Squad", Vector3.Zero);
        cam.Follow = target;
        cam.LookAt = target;
        rig.Step();

        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 4f), rig.Pose.Position) < Tolerance);
        Assert.True(rig.Pose.Forward.Z < -0.9f);
    }

    [Fact]
    public void A_destroyed_follow_target_does_not_throw_and_the_camera_holds_its_pose()
    {
        using var rig = new CameraRig();
        var cam = rig.Add("Aim", 10, Vector3.Zero);
        cam.SceneObject.AddComponent<CameraFollow>().Offset = new Vector3(0f, 0f, -3f);
        var target = rig.Target("Projectile", new Vector3(1f, 2f, 3f));
        cam.Follow = target;
        cam.LookAt = target;
        rig.Step();
        // Taken while the target still exists. The camera keeps its Follow and LookAt references
        // to the destroyed transform, so later frames have to cope with them.
        var before = rig.Pose.Position;
        var rotation = rig.Pose.Rotation;

        SceneObject.Destroy(target.SceneObject);
        rig.Step(3);

        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Sink == LogSink.Exception);
        // Compared without a tolerance: holding the pose means no drift at all over the three
        // frames.
        Assert.Equal(before, rig.Pose.Position);
        Assert.Equal(rotation, rig.Pose.Rotation);
    }

    [Fact]
    public void A_camera_that_only_follows_keeps_its_heading_when_the_target_is_destroyed()
    {
        using var rig = new CameraRig();
        var cam = rig.Add("Aim", 10, Vector3.Zero, Rotations.Euler(20f, 0f, 0f));
        cam.SceneObject.AddComponent<CameraFollow>().Offset = new Vector3(0f, 3f, -6f);
        var target = rig.Target("Squad", new Vector3(4f, 0f, 0f));
        target.Rotation = Rotations.Euler(0f, -90f, 0f);
        cam.Follow = target;
        rig.Step();
        var rotation = rig.Pose.Rotation;
        // The camera's own yaw was 0, so this heading comes from the target. Its -90 degrees reads
        // back as 270.
        Assert.Equal(270f, rig.Pose.EulerAngles.Y, 0.01f);

        SceneObject.Destroy(target.SceneObject);
        rig.Step(2);
        // Losing the target must not turn the camera back to the yaw of 0 it was added with.
        Assert.Equal(rotation, rig.Pose.Rotation);
    }

    /// <summary>
    /// Wide, tall and square screens, since either the width or the height can be the tighter limit
    /// on the framing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    public void Group_framing_keeps_every_member_in_view(int width, int height)
    {
        using var rig = new CameraRig();
        // Set before the first step, because the framing has to fit the aspect ratio of this
        // screen.
        RenderWorld.For(rig.Host.Engine).SetScreenSize(width, height);
        var cam = rig.Add("Projectiles", 10, Vector3.Zero, Rotations.Euler(35f, 20f, 0f));
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        var members = new[] { new Vector3(-12f, 0f, 3f), new Vector3(9f, 6f, -4f), new Vector3(2f, -1f, 15f) };
        foreach (var p in members)
        {
            group.AddMember(rig.Target("M", p), 1f, 1f);
        }

        cam.SceneObject.AddComponent<CameraGroupFraming>().Group = group;
        rig.Step();

        foreach (var m in group.Members)
        {
            // Tests the centre of the member's sphere and four points on its rim, taken along the
            // camera's own right and up axes, so the radius has to fit on screen as well as the
            // position.
            foreach (var edge in new[] { Vector3.Zero, rig.Pose.Right, -rig.Pose.Right, rig.Pose.Up, -rig.Pose.Up })
            {
                var v = rig.Camera.WorldToViewportPoint(m.Target.Position + (edge * m.Radius));
                // Depth is checked first because a point behind the camera can still project to x
                // and y values between 0 and 1.
                Assert.True(v.Z > rig.Camera.NearClipPlane, $"behind at {v}");
                Assert.InRange(v.X, 0f, 1f);
                Assert.InRange(v.Y, 0f, 1f);
            }
        }
    }

    [Fact]
    public void Group_framing_skips_destroyed_members_and_an_empty_group_holds_the_pose()
    {
        using var rig = new CameraRig();
        var cam = rig.Add("Projectiles", 10, Vector3.Zero);
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        var near = rig.Target("Near", new Vector3(0f, 0f, 0f));
        var far = rig.Target("Far", new Vector3(100f, 0f, 0f));
        group.AddMember(near, 1f, 1f);
        group.AddMember(far, 1f, 1f);
        cam.SceneObject.AddComponent<CameraGroupFraming>().Group = group;
        rig.Step();
        // Two members of equal weight and radius at x 0 and 100 are framed around their middle,
        // 50.
        Assert.Equal(50f, rig.Pose.Position.X, 0.01f);

        SceneObject.Destroy(far.SceneObject);
        rig.Step(2);
        // Only the member at x 0 is left, so the framing centres on it.
        Assert.Equal(0f, rig.Pose.Position.X, 0.01f);
        var held = rig.Pose.Position;

        group.RemoveMember(near);
        // The test never removed the destroyed member itself, so this holds only if destroyed
        // members do not count.
        Assert.True(group.IsEmpty);
        rig.Step(3);
        Assert.Equal(held, rig.Pose.Position);
    }

    [Fact]
    public void A_light_member_pulls_the_framing_only_partly()
    {
        using var rig = new CameraRig();
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        group.AddMember(rig.Target("A", Vector3.Zero), 1f, 1f);
        var light = group.AddMember(rig.Target("B", new Vector3(10f, 0f, 0f)), 0.01f, 1f);
        Assert.True(group.TryGetBoundingSphere(out var lightCenter, out float lightRadius));
        // AddMember returned the group's own member, so changing its weight here affects the next
        // query.
        light.Weight = 1f;
        Assert.True(group.TryGetBoundingSphere(out var center, out float radius));

        // A plain weighted mean would put the centre at 0.1 / 1.01, about 0.1, well inside this
        // bound.
        Assert.True(lightCenter.X < 0.2f);
        Assert.True(lightRadius < radius);
        Assert.Equal(5f, center.X, Tolerance);
        // With equal weights the centre lies 5 from each member, and the member radius of 1 brings
        // the sphere to 6.
        Assert.Equal(6f, radius, Tolerance);
    }
}
