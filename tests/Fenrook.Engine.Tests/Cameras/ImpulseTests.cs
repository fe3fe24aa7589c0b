/*
 * Checks that impulses from a source move the main camera through its listener and leave no trace
 * once they end. A still virtual camera supplies a fixed pose, so a difference from it is the
 * shake alone.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Cameras;

public class ImpulseTests
{
    [Fact]
    public void An_impulse_shakes_the_main_camera_by_its_shape_and_decays_to_nothing()
    {
        using var rig = new CameraRig();
        var cam = rig.Add("Still", 10, new Vector3(0f, 5f, 0f));
        var source = new SceneObject("Shake").AddComponent<ImpulseSource>();
        // The curve runs over the impulse's duration: its top at 0.5 falls 0.2 s into the 0.4 s,
        // where a velocity of 2 moves the camera by up to 2 units.
        source.Shape = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        source.Duration = 0.4f;
        rig.Step();

        source.GenerateImpulseWithVelocity(new Vector3(0f, 2f, 0f));
        float peak = 0f;
        // Seven frames are 0.35 s, still inside the impulse. The two steps after the loop reach
        // 0.45 s and pass its end.
        for (int i = 0; i < 7; i++)
        {
            rig.Step();
            peak = MathF.Max(peak, MathF.Abs(rig.Pose.Position.Y - 5f));
        }

        Assert.InRange(peak, 1.5f, 2.001f);
        rig.Step(2);
        Assert.Equal(0, CameraSystem.For(rig.Host.Engine).ImpulseCount);
        Assert.Equal(cam.State.Position, rig.Pose.Position);
        // Exact equality shows that the shake was laid over the pose and did not build up in it.
        Assert.Equal(new Vector3(0f, 5f, 0f), rig.Pose.Position);
    }

    [Fact]
    public void Impulses_add_up_and_the_listener_gain_scales_them()
    {
        using var rig = new CameraRig();
        rig.Add("Still", 10, Vector3.Zero);
        var source = new SceneObject("Shake").AddComponent<ImpulseSource>();
        source.Shape = AnimationCurve.Constant(0f, 1f, 1f);
        source.Duration = 1f;
        rig.Listener.Gain = 0.5f;
        source.GenerateImpulseWithVelocity(new Vector3(1f, 0f, 0f));
        source.GenerateImpulseWithVelocity(new Vector3(0f, 0f, 4f));
        rig.Step();

        // The constant shape gives the full velocities, which add up to (1, 0, 4) and are halved
        // by the gain.
        Assert.Equal(new Vector3(0.5f, 0f, 2f), rig.Pose.Position);
        // The impulses last 1 s and are still running, so only the disabled listener can account
        // for the zero offset.
        rig.Listener.Enabled = false;
        rig.Step();
        Assert.Equal(Vector3.Zero, rig.Pose.Position);
    }
}
