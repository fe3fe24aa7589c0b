/*
 * Checks that a rotation constraint turns its object towards its sources by weight. Each test
 * places sources in a fresh scene, adds the constraint to a "Bone" object, steps the host and
 * compares the resulting angles. The constraint acts only during a step, so every change to
 * weights, offset or sources needs another step before it can be read.
 */
using System.Numerics;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Animation;

public class RotationConstraintTests
{
    /// <summary>
    /// The result lies between the rest yaw of 10 and the source's 60: at weight 0.5 it is 10 + 0.5
    /// * 50 = 35.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 35f)]
    [InlineData(1f, 60f)]
    public void Weight_mixes_the_rest_rotation_with_the_source(float weight, float expectedYaw)
    {
        using var host = new TestHost();
        host.CreateScene();
        var source = new SceneObject("Source").Transform;
        source.Rotation = Rotations.Euler(0f, 60f, 0f);
        var constraint = new SceneObject("Bone").AddComponent<RotationConstraint>();
        constraint.AddSource(source);
        constraint.RotationAtRest = new Vector3(0f, 10f, 0f);
        constraint.Weight = weight;
        host.Step();

        Assert.Equal(expectedYaw, constraint.Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Two_sources_share_by_their_weights_and_the_offset_turns_further()
    {
        using var host = new TestHost();
        host.CreateScene();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.Rotation = Rotations.Euler(0f, 90f, 0f);
        var constraint = new SceneObject("Bone").AddComponent<RotationConstraint>();
        constraint.AddSource(a, 1f);
        var second = constraint.AddSource(b, 3f);
        // The weights are relative and need not add up to 1: yaws of 0 and 90 weighted 1 and 3
        // give 90 * 3 / 4 = 67.5.
        host.Step();
        Assert.Equal(67.5f, constraint.Transform.LocalEulerAngles.Y, 0.01f);

        // AddSource returns the live entry, so changing its weight takes effect on the next step.
        // Equal weights give 45, and the offset adds 10 on top.
        second.Weight = 1f;
        constraint.RotationOffset = new Vector3(0f, 10f, 0f);
        host.Step();
        Assert.Equal(55f, constraint.Transform.LocalEulerAngles.Y, 0.01f);

        // A destroyed source counts for nothing.
        SceneObject.DestroyImmediate(b.SceneObject);
        host.Step();
        // Only the source at yaw 0 is left, so what remains is the offset of 10.
        Assert.Equal(10f, constraint.Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void It_runs_after_late_update_and_under_a_turned_parent_matches_the_world_rotation()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("Parent").Transform;
        parent.Rotation = Rotations.Euler(0f, 30f, 0f);
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(parent, false);
        var source = new SceneObject("Source").Transform;
        var constraint = bone.AddComponent<RotationConstraint>();
        constraint.AddSource(source);
        var probe = bone.AddComponent<FrameProbe>();
        // The source turns as late as LateUpdate, and in the same frame the bone must already
        // match it. A constraint that ran earlier would copy the old rotation.
        probe.OnLateUpdate = () => source.Rotation = Rotations.Euler(20f, 45f, 0f);
        host.Step();

        // Compares world rotations, because the parent's 30 degree turn makes the bone's local
        // rotation differ from the source's.
        Assert.True(Rotations.Angle(source.Rotation, bone.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_disabled_constraint_leaves_its_object_alone()
    {
        using var host = new TestHost();
        host.CreateScene();
        var source = new SceneObject("Source").Transform;
        source.Rotation = Rotations.Euler(0f, 60f, 0f);
        var constraint = new SceneObject("Bone").AddComponent<RotationConstraint>();
        constraint.AddSource(source);
        constraint.Enabled = false;
        // A pitch of 5 set by hand shows that the disabled constraint writes nothing; once
        // enabled, it takes the source's yaw of 60.
        constraint.Transform.LocalRotation = Rotations.Euler(5f, 0f, 0f);
        host.Step();

        Assert.Equal(5f, constraint.Transform.LocalEulerAngles.X, 0.01f);
        constraint.Enabled = true;
        host.Step();
        Assert.Equal(60f, constraint.Transform.LocalEulerAngles.Y, 0.01f);
    }
}
