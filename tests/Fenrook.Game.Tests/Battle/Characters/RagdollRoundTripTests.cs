/*
 * Checks the fighter's ragdoll cycle by stepping a headless field frame by frame and reading the
 * physics controller's state after each step. The round trip samples joints, bone heights and bone
 * movement during the flight and judges the worst values once the controller is Idle again. The
 * ledge test covers the other way out, where the ragdoll never gets up and is moved by a time
 * limit. Both helpers at the end index bones in the order of RagdollRigidbodies, so a rest pose
 * and a later pose can be compared entry by entry.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

/// <summary>An explosion throws a fighter into a ragdoll on real physics; it lands, gets up, goes back and stands again.</summary>
public class RagdollRoundTripTests
{
    /// <summary>
    /// Each name switches on one branch of the test. "front" matches none of the set-up branches
    /// and so runs with the defaults: flat spot, thrown towards -Z, no wall.
    /// </summary>
    public static TheoryData<string> Cases => new() { "front", "behind", "slope", "wall" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_thrown_fighter_gets_up_and_returns_to_its_place_standing(string situation)
    {
        using var field = new FighterField();

        // A flat spot of the hills, or a slope of about 12°.
        var place = situation == "slope" ? field.Ground(0f, 5.2f) : field.Ground(4.49f, 0f);
        var away = situation == "behind" ? Vector3.UnitZ : -Vector3.UnitZ;
        if (situation == "wall")
        {
            // Centred 1.3 behind the fighter and 0.3 thick, so the near face is 1.15 away and in
            // the line of the throw.
            field.AddWall(place + new Vector3(0f, 1f, -1.3f), new Vector3(4f, 2f, 0.3f));
        }

        field.BuildNavigation();
        var fighter = field.Spawn(place);
        var controller = FighterField.Ragdoll(fighter);
        var root = fighter.View.Transform;
        var animator = fighter.View.Animator!;
        field.Step(30);
        // The baseline for the joint check, so it has to be read after the settling frames and
        // before the hit bends anything.
        var restRelative = RelativeRotations(controller);

        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, away + (0.6f * Vector3.UnitY), 6f, place - away));
        // No frame is stepped after the hit, so the whole switch to ragdoll must happen inside
        // TakeDamage.
        Assert.Equal(CharacterPhysicsState.Ragdoll, controller.State);
        Assert.True(controller.MainRigidbody!.IsKinematic);
        Assert.False(controller.CapsuleCollider!.Enabled);
        Assert.False(animator.Enabled);
        Assert.All(controller.RagdollRigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(controller.RagdollColliders, c => Assert.True(c.Enabled));

        var bones = controller.RagdollRigidbodies.Select(b => b.Transform).ToArray();
        // Seeded with the current positions so that the first frame has something to compare with;
        // it shares its index with bones.
        var last = bones.Select(b => b.Position).ToArray();
        float worstJoint = 0f, worstBlendStep = 0f, lowestBone = float.MaxValue;
        string? getUpClip = null;
        var previous = controller.State;
        var before = CharacterPhysicsState.Ragdoll;
        float start = field.Host.Time.Time;
        int frames = 0;
        // The cap turns a controller that never comes back into a failed Idle check below instead
        // of an endless loop.
        while (controller.State != CharacterPhysicsState.Idle && frames++ < 660)
        {
            field.Step();
            var state = controller.State;
            if (state != previous)
            {
                // Holds the state left at the latest change. When the loop ends on Idle it names
                // the state that led there.
                before = previous;
                previous = state;
                if (state == CharacterPhysicsState.GettingUp)
                {
                    // Forgets the clip on each entry, so that after a second fall the last get-up
                    // is the one judged.
                    getUpClip = null;
                }
            }

            if (state == CharacterPhysicsState.GettingUp && getUpClip is null)
            {
                getUpClip = animator.GetCurrentAnimatorStateInfo(0).Name;
            }

            if (controller.IsRagdollActive && !controller.IsBlending)
            {
                // Joint limits are measured only while physics alone drives the bones; during the
                // blend the pose is also drawn towards the animation.
                worstJoint = MathF.Max(worstJoint, WorstJointTurn(controller, restRelative));
            }

            for (int i = 0; i < bones.Length; i++)
            {
                if (controller.IsBlending)
                {
                    // The entry in last comes from the frame before, even if that was not a blend
                    // frame, so a snap at the very start of the blend is caught too.
                    worstBlendStep = MathF.Max(worstBlendStep, Vector3.Distance(last[i], bones[i].Position));
                }

                if (controller.IsRagdollActive && !controller.IsBlending)
                {
                    // Measured from the ground under this bone, since on the hills a plain Y says
                    // nothing about sinking. A negative value means below the surface.
                    lowestBone = MathF.Min(lowestBone, bones[i].Position.Y - field.Height(bones[i].Position.X, bones[i].Position.Z));
                }

                last[i] = bones[i].Position;
            }
        }

        float took = field.Host.Time.Time - start;
        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        Assert.Equal(CharacterPhysicsState.ReturningToPosition, before);
        // Shorter than the ten seconds at which the ledge test expects a teleport, so that time
        // limit cannot be what brought the fighter back.
        Assert.True(took < 10f, $"back after {took} s");
        Assert.True(getUpClip is "GetUp_Front" or "GetUp_Back", $"played {getUpClip}");

        // Thrown forward it lies on its front, backward on its back: the hips' up axis (out of the back) tells which.
        if (situation is "front" or "behind")
        {
            // Only the two plain throws fix the side it lands on; for slope and wall either clip
            // passes.
            Assert.Equal(situation == "behind" ? "GetUp_Front" : "GetUp_Back", getUpClip);
        }

        Assert.True(worstJoint < 20f, $"a joint turned {worstJoint}° past its range");
        Assert.True(worstBlendStep < 0.08f, $"a bone jumped {worstBlendStep} in a frame of the blend");
        Assert.True(lowestBone > -0.15f, $"a bone sank {lowestBone} into the ground");

        // On its place and standing, main physics on, the ragdoll switched off.
        field.Step(30);
        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        Assert.True(Vector3.Distance(root.Position, place) < 0.01f, $"at {root.Position}, place {place}");
        Assert.True(Rotations.Angle(root.Rotation, Quaternion.Identity) < 1f, $"turned {Rotations.Angle(root.Rotation, Quaternion.Identity)}°");
        // The hips' forward axis runs upwards when standing. A dot product above 0.9 allows a lean
        // of about 25°.
        Assert.True(Vector3.Dot(bones[0].Forward, Vector3.UnitY) > 0.9f, "the hips do not stand");
        Assert.False(controller.MainRigidbody.IsKinematic);
        Assert.True(controller.CapsuleCollider.Enabled);
        Assert.True(animator.Enabled);
        Assert.All(controller.RagdollRigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(controller.RagdollColliders, c => Assert.False(c.Enabled));
        Assert.False(controller.IsRagdollActive);
    }

    [Fact]
    public void A_ragdoll_stranded_on_a_ledge_the_ground_ray_cannot_see_is_teleported_to_its_place_at_ten_seconds()
    {
        using var field = new FighterField(FighterField.Flat);

        // A slab two metres up on the layer rays skip: the ragdoll lies on it, the ground is out of reach below.
        var ledge = new SceneObject("Ledge") { Layer = 2 };
        ledge.Transform.Position = new Vector3(0f, 1.9f, 0f);
        // Half the 0.2 thickness above the centre at 1.9 puts the top at 2, the height the fighter
        // is spawned at.
        ledge.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        field.BuildNavigation();
        var fighter = field.Spawn(new Vector3(0f, 2f, 0f));
        var controller = FighterField.Ragdoll(fighter);
        field.Step(20);

        float start = field.Host.Time.Time;
        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 30f, -Vector3.UnitZ, 1f));
        // Stops on the first frame that is no longer Ragdoll. Finding Idle there shows that no
        // frame ended in GettingUp or ReturningToPosition.
        field.Host.StepUntil(() => controller.State != CharacterPhysicsState.Ragdoll, 700);
        float took = field.Host.Time.Time - start;

        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        Assert.InRange(took, 10f, 10.05f);
        var root = fighter.View.Transform.Position;
        // Height 0 is expected, not the spawn height of 2: the fighter ends on the ground below
        // the slab.
        Assert.True(MathF.Abs(root.Y) < 0.05f && MathF.Abs(root.X) < 0.05f && MathF.Abs(root.Z) < 0.05f, $"teleported to {root}");
        Assert.False(controller.IsRagdollActive);
        Assert.All(controller.RagdollColliders, c => Assert.False(c.Enabled));
    }

    private static Quaternion[] RelativeRotations(CharacterRagdollPhysicsController controller)
    {
        var bodies = controller.RagdollRigidbodies;
        var result = new Quaternion[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            var parent = bodies[i].Transform.Parent!;
            // Taking out the parent's rotation leaves only the bend at the joint, so a body
            // tumbling as a whole does not count as turned.
            result[i] = Quaternion.Inverse(parent.Rotation) * bodies[i].Transform.Rotation;
        }

        return result;
    }

    // How far past its swing and twist limits any joined bone has turned from its rest pose, in degrees.
    private static float WorstJointTurn(CharacterRagdollPhysicsController controller, Quaternion[] rest)
    {
        float worst = 0f;
        var now = RelativeRotations(controller);
        var bodies = controller.RagdollRigidbodies;
        // Starts at 1 because body 0, the hips, is the root of the chain and is not asked for a
        // joint.
        for (int i = 1; i < bodies.Count; i++)
        {
            var joint = bodies[i].SceneObject.GetComponent<CharacterJoint>()!;
            float turn = Rotations.Angle(rest[i], now[i]);
            // A swing followed by a twist can turn a bone by no more than the two angles together,
            // so only the excess over their sum counts. With limits of 30° and 20°, a turn of 55°
            // gives 5; a turn inside the sum is negative and leaves worst at 0 or above.
            worst = MathF.Max(worst, turn - (joint.SwingLimit + joint.HighTwistLimit));
        }

        return worst;
    }
}
