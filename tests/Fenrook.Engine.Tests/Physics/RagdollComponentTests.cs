/*
 * Builds a seven-bone ragdoll from scene objects, colliders, rigidbodies and character joints,
 * throws it onto a wavy terrain and watches it until it sleeps. The builder returns the bones in
 * creation order with the hips first, and the test relies on that order. During the run it
 * compares each transform with its body and records the worst joint errors, which are judged after
 * the loop. The bones are nested transforms as well as jointed bodies, so the hierarchy and the
 * solver both have a say in where a bone is.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Physics;

public class RagdollComponentTests
{
    // A small ragdoll as a hierarchy of bones, each a child of its parent bone, like a rig.
    private static List<(SceneObject Bone, CharacterJoint? Joint)> Ragdoll(Transform root)
    {
        // Parents come before their children and the hips are at index 0, where the test looks for
        // them.
        var bones = new List<(SceneObject, CharacterJoint?)>();

        // Makes one bone, records it and returns it so that children can hang from it. Without a
        // parent the bone goes under root and gets no joint, so the axis and limits passed for the
        // hips have no effect.
        SceneObject Bone(string name, Transform? parent, Vector3 localPosition, float radius, float height, CapsuleDirection direction, Vector3 axis, float swing, float twist)
        {
            var o = new SceneObject(name);
            // The bone is put in place before its components are added, so they are attached to an
            // object already at its starting pose.
            o.Transform.SetParent(parent ?? root, false);
            o.Transform.LocalPosition = localPosition;
            var collider = o.AddComponent<CapsuleCollider>();
            collider.Radius = radius;
            collider.Height = height;
            collider.Direction = direction;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 3f;
            CharacterJoint? joint = null;
            if (parent is not null)
            {
                joint = o.AddComponent<CharacterJoint>();
                joint.Axis = axis;
                joint.SwingLimit = swing;
                // One angle gives a symmetric range: a twist of 20 allows −20 to 20.
                joint.LowTwistLimit = -twist;
                joint.HighTwistLimit = twist;
                // The parent was built by an earlier call, so its rigidbody already exists.
                joint.ConnectedBody = parent.SceneObject.GetComponent<Rigidbody>();
            }

            bones.Add((o, joint));
            return o;
        }

        var hips = Bone("Hips", null, new Vector3(0f, 1f, 0f), 0.15f, 0.4f, CapsuleDirection.X, Vector3.UnitY, 0f, 0f);
        var spine = Bone("Spine", hips.Transform, new Vector3(0f, 0.35f, 0f), 0.15f, 0.45f, CapsuleDirection.Y, Vector3.UnitY, 30f, 20f);
        Bone("Head", spine.Transform, new Vector3(0f, 0.4f, 0f), 0.12f, 0.24f, CapsuleDirection.Y, Vector3.UnitY, 40f, 30f);
        var upperArm = Bone("UpperArm", spine.Transform, new Vector3(-0.35f, 0.15f, 0f), 0.06f, 0.3f, CapsuleDirection.X, -Vector3.UnitX, 70f, 30f);
        Bone("LowerArm", upperArm.Transform, new Vector3(-0.3f, 0f, 0f), 0.05f, 0.3f, CapsuleDirection.X, -Vector3.UnitX, 60f, 10f);
        var upperLeg = Bone("UpperLeg", hips.Transform, new Vector3(-0.12f, -0.3f, 0f), 0.08f, 0.4f, CapsuleDirection.Y, -Vector3.UnitY, 50f, 20f);
        Bone("LowerLeg", upperLeg.Transform, new Vector3(0f, -0.4f, 0f), 0.06f, 0.4f, CapsuleDirection.Y, -Vector3.UnitY, 60f, 10f);
        return bones;
    }

    [Fact]
    public void Ragdoll_of_nested_bones_falls_on_the_terrain_keeps_its_limits_and_settles()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        host.CreateScene();
        var terrain = new SceneObject("Terrain");
        // 32 cells of 0.625 make 20 m, so this corner centres the terrain under the character. Its
        // heights stay within 0.2 m of zero.
        terrain.Transform.Position = new Vector3(-10f, 0f, -10f);
        var grid = TriangleMesh.Grid(33, 33, 20f / 32f, (k, j) => 0.2f * MathF.Sin(k * 0.4f) * MathF.Cos(j * 0.3f));
        var mesh = new Mesh("TerrainCollider");
        mesh.Set(grid.Vertices, grid.Triangles);
        terrain.AddComponent<MeshCollider>().SharedMesh = mesh;

        var character = new SceneObject("Character");
        character.Transform.Position = new Vector3(0f, 2f, 0f);
        var bones = Ragdoll(character.Transform);
        var hips = bones[0].Bone.GetComponent<Rigidbody>()!;
        // An uneven push on the hips alone, so the ragdoll tumbles and loads its joints instead of
        // dropping straight down.
        hips.AddForce(new Vector3(8f, 6f, 3f), ForceMode.Impulse);

        bool settled = false;
        // Both start at zero, so worstSwing measures only overshoot: swings inside the limit give
        // negative differences and leave it alone.
        float worst = 0f, worstSwing = 0f;
        // At 0.02 s a frame, 300 frames are the 6 s named in the message below. The loop ends
        // early once every bone sleeps.
        for (int frame = 0; frame < 300 && !settled; frame++)
        {
            host.Step();
            // Moving a parent's transform carries its children along, so a child can be correct in
            // its body and still be shown in the wrong place. Comparing world positions after each
            // frame catches that.
            foreach (var (bone, joint) in bones)
            {
                var rb = bone.GetComponent<Rigidbody>()!;

                // Every transform shows its body's pose, children included.
                Assert.True(Vector3.Distance(rb.Position, bone.Transform.Position) < 1e-4f, $"frame {frame}: {bone.Name} {rb.Position} vs {bone.Transform.Position}");
                // Passes over the hips, which have no joint component, and a component whose Joint
                // is null.
                if (joint?.Joint is { } j)
                {
                    worst = MathF.Max(worst, j.CurrentSeparation());
                    worstSwing = MathF.Max(worstSwing, j.CurrentSwing() - j.SwingLimit);
                }
            }

            settled = bones.TrueForAll(b => b.Bone.GetComponent<Rigidbody>()!.IsSleeping);
        }


        // The limits hold within a few degrees and centimetres through the hardest impact.
        Assert.True(worst < 0.03f, $"anchors up to {worst} apart");
        Assert.True(worstSwing < 3f, $"swing up to {worstSwing}° past a limit");
        Assert.True(settled, "the ragdoll did not come to rest within 6 s");
        // The hips start at y 3 and the terrain peaks near 0.2, so this shows that the ragdoll
        // came down and is lying low.
        Assert.True(hips.Position.Y < 0.6f);

        // A ray from the hips down sees the ground (the hips' own collider is skipped: the ray starts inside it).
        Assert.True(Engine.Physics.Raycast(hips.Position, -Vector3.UnitY, out var hit, 1f));
        Assert.NotSame(bones[0].Bone, hit.Collider.SceneObject);
    }
}
