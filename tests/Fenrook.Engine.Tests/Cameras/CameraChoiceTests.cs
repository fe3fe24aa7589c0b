/*
 * Checks which virtual camera the brain makes live and how it blends from one to the next. Each
 * test builds a CameraRig, adds cameras with a priority and a position, steps frames, and reads
 * the result from the brain and the main camera's pose. Frames last 0.05 s, so the number of steps
 * fixes the blend progress. A first step lets the starting camera go live before a priority is
 * changed.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Cameras;

public class CameraChoiceTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void The_highest_priority_is_live_and_a_tie_goes_to_the_camera_raised_last()
    {
        using var rig = new CameraRig();
        rig.Brain.DefaultBlend = CameraBlend.Cut;
        var a = rig.Add("A", 10, new Vector3(1f, 0f, 0f));
        var b = rig.Add("B", 10, new Vector3(2f, 0f, 0f));
        var low = rig.Add("Low", 5, new Vector3(3f, 0f, 0f));
        rig.Step();
        Assert.Same(b, rig.Brain.ActiveCamera);
        Assert.Equal(2f, rig.Pose.Position.X, Tolerance);

        // The value is already 10, so this checks that the assignment itself counts as raising the
        // camera.
        a.Priority = 10;
        rig.Step();
        Assert.Same(a, rig.Brain.ActiveCamera);

        // Set every camera to 0, then raise one: only that one is live.
        foreach (var c in new[] { a, b, low })
        {
            c.Priority = 0;
        }

        low.Priority = 10;
        rig.Step();
        Assert.Same(low, rig.Brain.ActiveCamera);

        // A disabled camera is never live; enabling one raises it.
        low.Enabled = false;
        rig.Step();
        // Both a and b are at 0, and the loop above set b after a, so b wins the tie.
        Assert.Same(b, rig.Brain.ActiveCamera);
        b.Enabled = false;
        b.Enabled = true;
        a.Enabled = false;
        a.Enabled = true;
        rig.Step();
        Assert.Same(a, rig.Brain.ActiveCamera);
    }

    /// <summary>
    /// With a 0.5 s blend, 5 frames are 0.25 s, or half way. Two frames give progress 0.2: linear
    /// keeps 0.2, while the eased weight 0.104 equals 3 * 0.2^2 - 2 * 0.2^3. Ten frames complete
    /// the blend, and IsBlending must then be false.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.EaseInOut, 5, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 2, 0.104f)]
    [InlineData(CameraBlendStyle.Linear, 2, 0.2f)]
    [InlineData(CameraBlendStyle.EaseInOut, 10, 1f)]
    public void A_blend_moves_by_its_eased_progress(CameraBlendStyle style, int frames, float weight)
    {
        using var rig = new CameraRig();
        rig.Brain.DefaultBlend = new CameraBlend(style, 0.5f);
        var from = rig.Add("From", 10, Vector3.Zero);
        var to = rig.Add("To", 5, new Vector3(10f, 0f, 0f), Rotations.Euler(0f, 90f, 0f));
        to.FieldOfView = 40f;
        rig.Step();
        Assert.Same(from, rig.Brain.ActiveCamera);

        to.Priority = 20;
        rig.Step(frames);

        Assert.Equal(10f * weight, rig.Pose.Position.X, 0.01f);
        Assert.Equal(60f - (20f * weight), rig.Camera.FieldOfView, 0.01f);
        Assert.Equal(90f * weight, rig.Pose.EulerAngles.Y, 0.1f);
        Assert.Equal(weight < 1f, rig.Brain.IsBlending);
        if (weight < 1f)
        {
            Assert.Same(from, rig.Brain.BlendingFrom);
            Assert.Equal(weight, rig.Brain.BlendWeight, 0.01f);
        }
    }

    [Fact]
    public void A_blend_set_for_a_pair_replaces_the_default_for_that_pair_only()
    {
        using var rig = new CameraRig();
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        rig.Brain.SetBlend("A", "B", CameraBlend.Cut);
        var a = rig.Add("A", 10, Vector3.Zero);
        var b = rig.Add("B", 5, new Vector3(4f, 0f, 0f));
        rig.Step();

        b.Priority = 20;
        rig.Step();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(4f, rig.Pose.Position.X, Tolerance);

        a.Priority = 30;
        rig.Step(5);
        Assert.True(rig.Brain.IsBlending);
        // Five frames of a 1 s linear blend give 0.25, so x falls from 4 to 3. The cut was set for
        // A to B, and the way back uses the default.
        Assert.Equal(4f * (1f - 0.25f), rig.Pose.Position.X, 0.01f);
    }

    [Fact]
    public void A_blend_begun_mid_blend_starts_from_the_pose_on_screen()
    {
        using var rig = new CameraRig();
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        var a = rig.Add("A", 10, Vector3.Zero);
        var b = rig.Add("B", 5, new Vector3(10f, 0f, 0f));
        var c = rig.Add("C", 5, new Vector3(0f, 10f, 0f));
        rig.Step();
        b.Priority = 20;
        rig.Step(10);
        Assert.Equal(5f, rig.Pose.Position.X, 0.01f);

        c.Priority = 30;
        rig.Step();
        // The start is a pose between two cameras, so BlendingFrom names neither. One frame is
        // 0.05 of the way from (5, 0, 0) to (0, 10, 0), which gives x 4.75 and y 0.5.
        Assert.Null(rig.Brain.BlendingFrom);
        Assert.Equal(5f * 0.95f, rig.Pose.Position.X, 0.01f);
        Assert.Equal(0.5f, rig.Pose.Position.Y, 0.01f);
        _ = a;
    }
}
