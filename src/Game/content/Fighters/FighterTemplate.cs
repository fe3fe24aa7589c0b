/*
 * Turns a kit figure into a fighter that can be animated, aimed and dropped as a ragdoll, with its
 * bones described by the table in FighterRig. Register hands the catalog a builder, and Build does
 * the work: it reshapes the kit's hierarchy, maps the bones by path, gives each listed bone a body
 * and collider, then adds the gameplay parts and passes them to CharacterView. BonePaths, the
 * reshaped hierarchy and FighterRig must agree on the bones, since Build looks up one through the
 * other. The mesh set is the only state kept from one build to the next.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Content.Characters;
using Fenrook.Engine;

namespace Fenrook.Content.Fighters;

/// <summary>
/// The little fighter: the figure kit's parts as a rig of twelve bones (the kit's torso split into
/// spine and chest), each a rigid part with a kinematic body, a switched-off collider on layer
/// CharacterBones and, but for the hips, a joint to its parent; the root carries the view, the
/// main body (rotation frozen) and the standing capsule on layer Character, pivot at the feet.
/// The hips' axes: up out of the back, forward toward the head. So a fighter lying on its front
/// has its hips' up pointing to the sky and plays "GetUp_Front", getting up facing where its head
/// lay; on its back it plays "GetUp_Back", facing its feet.
/// </summary>
public static class FighterTemplate
{
    public const string Address = "characters/Fighter";
    public const string Guid = "5d1f0c3e8a4b4f7d9e2a6b1c0f3e7a91";
    public const string RagdollConfigAddress = "characters/FighterRagdoll";
    public const float CapsuleRadius = 0.25f;
    public const float CapsuleHeight = 1.9f;

    /// <summary>The hips' rest rotation: local up to the back (−z), local forward to the head (+y).</summary>
    public static readonly Quaternion HipsRest = Rotations.LookRotation(Vector3.UnitY, -Vector3.UnitZ);

    /// <summary>
    /// Holds one set, under key 0, which MeshesOf fills on first use; the shapes do not depend on
    /// the team, so the key is not the team number.
    /// </summary>
    private static readonly Dictionary<int, (Mesh Hips, Mesh Spine, Mesh Chest, Mesh Held)> Meshes = [];

    /// <summary>Registers the template; its builder reads the ragdoll config from the catalog.</summary>
    public static ObjectTemplate Register(AssetCatalog catalog, int team = 0)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // The team is fixed here, at registration, while the config is looked up inside the
        // builder, so it must be in the catalog by the time the builder runs.
        return catalog.RegisterTemplate(Address, Guid, () => Build(team, catalog.GetConfig<CharacterRagdollPhysicsConfig>(RagdollConfigAddress)));
    }

    /// <summary>
    /// The order of steps matters: the hierarchy must have its final shape before the bone map, the
    /// bodies before the controller that takes them, and the renderers before the view collects
    /// them.
    /// </summary>
    public static SceneObject Build(int team, CharacterRagdollPhysicsConfig ragdollConfig, string name = "Fighter")
    {
        ArgumentNullException.ThrowIfNull(ragdollConfig);
        var root = FigureKit.Build(team, name);
        root.Layer = Layer(LayerMasks.Character);
        var meshes = MeshesOf();
        var hips = FigureKit.Find(root, FigureBone.Hips)!;
        var spine = FigureKit.Find(root, FigureBone.Spine)!;
        SplitTorso(spine, meshes.Spine, meshes.Chest);
        TurnHips(root.Transform, hips, meshes.Hips);

        // Must follow SplitTorso: the paths run through "Hips/Spine/Chest", and until the split
        // there is no chest and the parts above it hang from the spine.
        var map = BoneMap.FromHierarchy(root.Transform, BonePaths());
        var animator = root.AddComponent<Animator>();
        animator.BoneMap = map;
        animator.Controller = FighterAnimatorController.Create(map);

        // Both arrays follow the order of FighterRig.Bones, so one index means the same bone in
        // all three.
        var bodies = new Rigidbody[FighterRig.Bones.Length];
        var colliders = new Collider[FighterRig.Bones.Length];
        for (int i = 0; i < FighterRig.Bones.Length; i++)
        {
            var rigBone = FighterRig.Bones[i];
            // A parent's body is read from the slots already filled, so parents must come first in
            // the table: the left upper arm (index 4) takes the chest's body from slot 2. A parent
            // listed later would still be null there, and the bone would get no joint.
            var bone = root.Transform.Find(map.PathOf(rigBone.Bone)!)!;
            (bodies[i], colliders[i]) = RigBone(bone, rigBone, rigBone.Parent is { } parent ? bodies[Array.FindIndex(FighterRig.Bones, b => b.Bone == parent)] : null);
        }

        var capsuleObject = new SceneObject("Capsule") { Layer = Layer(LayerMasks.Character) };
        capsuleObject.Transform.SetParent(root.Transform, false);
        // Raised by half its height, 0.95, so that the capsule spans 0 to 1.9 above the root and
        // the root stays at the feet.
        capsuleObject.Transform.LocalPosition = new Vector3(0f, CapsuleHeight / 2f, 0f);
        var capsule = capsuleObject.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 2f;
        // Without this the upright capsule could topple under physics and tip the whole figure
        // with it.
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var healthBarPivot = Child(root.Transform, "HealthBarPivot", new Vector3(0f, 2.3f, 0f));
        var chest = root.Transform.Find(map.PathOf(HumanBone.Chest)!)!;
        // The rig has no hand bone, so the lower arm stands in; its capsule ends 0.33 below the
        // joint (0.15 + 0.36 / 2), which puts the shoot pivot 0.03 past the tip.
        var rightHand = root.Transform.Find(map.PathOf(HumanBone.RightLowerArm)!)!;
        var shootPivot = Child(rightHand, "ShootPivot", new Vector3(0f, -0.36f, 0f));
        var held = Child(shootPivot, "Held", Vector3.Zero).SceneObject;
        held.AddComponent<MeshFilter>().Mesh = meshes.Held;
        held.AddComponent<MeshRenderer>().SharedMaterial = chest.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial;
        // Starts hidden, which is why the view's renderers below are gathered with
        // includeInactive: true; otherwise this one would be left out.
        held.SetActive(false);

        var cooldown = Child(root.Transform, "CooldownEffect", new Vector3(0f, 2.05f, 0f)).SceneObject.AddComponent<ParticleSystem>();
        cooldown.PlayOnAwake = false;
        cooldown.Looping = true;
        cooldown.RateOverTime = 6f;
        cooldown.StartSpeed = 0.3f;
        cooldown.StartSize = 0.12f;
        cooldown.StartColor = Palette.Team(team);

        var head = root.Transform.Find(map.PathOf(HumanBone.Head)!)!;
        var constraint = head.SceneObject.AddComponent<RotationConstraint>();
        constraint.AddSource(chest, 1f);
        constraint.Weight = 0.5f;
        // The rest is captured while head and chest still stand as built, before any animation has
        // moved them; the constraint then waits disabled in the view's hands.
        constraint.CaptureRest();
        constraint.Enabled = false;

        var spineBone = root.Transform.Find(map.PathOf(HumanBone.Spine)!)!;

        // Both aim angles turn the chest: its frame under the spine is upright, so replacing one
        // Euler angle turns it about that axis alone (the spine's frame under the hips is not).
        var aiming = new AimingRotation(
            [new RotationTarget(chest, 1f, RotationAxis.Y)],
            [new RotationTarget(chest, 1f, RotationAxis.X)]);
        PushedBoneAnimation[] wobble = [new(spineBone, new Vector3(-15f, 0f, 0f), 0.4f)];
        // Passing bodies[0] as a body of its own relies on the hips being first in
        // FighterRig.Bones.
        var controller = new CharacterRagdollPhysicsController(ragdollConfig, body, capsule, animator, bodies, colliders, bodies[0], 0.5f, wobble);

        var view = root.AddComponent<CharacterView>();
        view.Author(
            renderers: root.GetComponentsInChildren<MeshRenderer>(includeInactive: true),
            healthBarPivot: healthBarPivot,
            shootPivot: shootPivot,
            hideOnShoot: [held],
            animator: animator,
            aimingRotation: aiming,
            rotationConstraint: constraint,
            cooldownEffect: cooldown,
            physicsController: controller);
        return root;
    }

    /// <summary>The bone map's paths of a fighter built here.</summary>
    public static (HumanBone Bone, string Path)[] BonePaths() =>
    [
        (HumanBone.Hips, "Hips"),
        (HumanBone.Spine, "Hips/Spine"),
        (HumanBone.Chest, "Hips/Spine/Chest"),
        (HumanBone.Head, "Hips/Spine/Chest/Head"),
        (HumanBone.LeftUpperArm, "Hips/Spine/Chest/LeftUpperArm"),
        (HumanBone.LeftLowerArm, "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm"),
        (HumanBone.RightUpperArm, "Hips/Spine/Chest/RightUpperArm"),
        (HumanBone.RightLowerArm, "Hips/Spine/Chest/RightUpperArm/RightLowerArm"),
        (HumanBone.LeftUpperLeg, "Hips/LeftUpperLeg"),
        (HumanBone.LeftLowerLeg, "Hips/LeftUpperLeg/LeftLowerLeg"),
        (HumanBone.RightUpperLeg, "Hips/RightUpperLeg"),
        (HumanBone.RightLowerLeg, "Hips/RightUpperLeg/RightLowerLeg"),
    ];

    /// <summary>
    /// Puts the collider on a child object, because the shape's centre lies away from the joint
    /// while the body and joint belong at the bone's own origin. The body comes back with its
    /// collider so that Build can file both under one index.
    /// </summary>
    private static (Rigidbody Body, Collider Collider) RigBone(Transform bone, FighterRig.BoneSpec rigBone, Rigidbody? parent)
    {
        bone.SceneObject.Layer = Layer(LayerMasks.CharacterBones);
        var shape = new SceneObject(bone.SceneObject.Name + "Collider") { Layer = Layer(LayerMasks.CharacterBones) };
        shape.Transform.SetParent(bone, false);
        shape.Transform.LocalPosition = rigBone.ShapeCenter;
        Collider collider;
        // The sphere test must come first: the head has a zero Size, so the test on z would take
        // it for a capsule of no radius. An upper arm (0.09, 0.38, 0) becomes a capsule, the hips
        // (0.44, 0.26, 0.24) a box.
        if (rigBone.SphereRadius > 0f)
        {
            var sphere = shape.AddComponent<SphereCollider>();
            sphere.Radius = rigBone.SphereRadius;
            collider = sphere;
        }
        else if (rigBone.Size.Z == 0f)
        {
            var capsule = shape.AddComponent<CapsuleCollider>();
            capsule.Radius = rigBone.Size.X;
            capsule.Height = rigBone.Size.Y;
            capsule.Direction = CapsuleDirection.Y;
            collider = capsule;
        }
        else
        {
            var box = shape.AddComponent<BoxCollider>();
            box.Size = rigBone.Size;
            collider = box;
        }

        // The bone starts passive: its collider is off and its body is kinematic, so the
        // animator's pose stands and the limbs do not push against the standing capsule.
        collider.Enabled = false;
        var body = bone.SceneObject.AddComponent<Rigidbody>();
        body.Mass = rigBone.Mass;
        body.IsKinematic = true;
        body.DetectCollisions = false;
        body.Drag = 0.05f;
        body.AngularDrag = 0.3f;
        // Only the hips have no parent, so they are the free root of the jointed chain.
        if (parent is not null)
        {
            var joint = bone.SceneObject.AddComponent<CharacterJoint>();
            joint.Anchor = Vector3.Zero;
            joint.Axis = rigBone.Axis;
            joint.SwingLimit = rigBone.SwingLimit;
            // One table value gives a range even on both sides: the spine's 20 allows a twist from
            // -20 to 20.
            joint.LowTwistLimit = -rigBone.TwistLimit;
            joint.HighTwistLimit = rigBone.TwistLimit;
            joint.ConnectedBody = parent;
        }

        return (body, collider);
    }

    // The kit's torso is one part; the rig wants a spine and a chest that bend apart.
    private static void SplitTorso(Transform spine, Mesh spineMesh, Mesh chestMesh)
    {
        var material = spine.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial;
        spine.SceneObject.GetComponent<MeshFilter>()!.Mesh = spineMesh;
        // The spine mesh reaches 0.3 above its joint, so a chest joint at 0.26 leaves the two
        // overlapping by 0.04 and hides the seam when they bend.
        var chest = Child(spine, "Chest", new Vector3(0f, 0.26f, 0f));
        chest.SceneObject.AddComponent<MeshFilter>().Mesh = chestMesh;
        chest.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        // The children are listed before any is moved, as reparenting changes ChildCount and the
        // indices during the walk. The new chest is itself a child of the spine by now and must be
        // skipped.
        var moved = new List<Transform>();
        for (int i = 0; i < spine.ChildCount; i++)
        {
            if (spine.GetChild(i) != chest)
            {
                moved.Add(spine.GetChild(i));
            }
        }

        foreach (var child in moved)
        {
            child.SetParent(chest, worldPositionStays: true);
        }
    }

    /// <summary>
    /// Gives the hips their new axes without moving the limbs: the children are parked under the
    /// root, the hips turn, and the children return with their world poses kept. Turning the hips
    /// directly would swing the spine and legs round with them.
    /// </summary>
    private static void TurnHips(Transform root, Transform hips, Mesh hipsMesh)
    {
        var children = new List<Transform>();
        for (int i = 0; i < hips.ChildCount; i++)
        {
            children.Add(hips.GetChild(i));
        }

        foreach (var child in children)
        {
            child.SetParent(root, worldPositionStays: true);
        }

        hips.LocalRotation = HipsRest;
        foreach (var child in children)
        {
            child.SetParent(hips, worldPositionStays: true);
        }

        // This mesh is sized for the turned axes: its 0.28 along y runs front to back on a
        // standing fighter, and its 0.24 along z is the height.
        hips.SceneObject.GetComponent<MeshFilter>()!.Mesh = hipsMesh;
        if (hips.SceneObject.GetComponent<ContactShadow>() is { } shadow)
        {
            // The offset is in hips space, so the downward 0.52 is turned back through the inverse
            // rest rotation and comes out as 0.52 against local forward.
            shadow.Offset = Vector3.Transform(new Vector3(0f, -0.52f, 0f), Quaternion.Inverse(HipsRest));
        }
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    private static (Mesh Hips, Mesh Spine, Mesh Chest, Mesh Held) MeshesOf()
    {
        if (!Meshes.TryGetValue(0, out var set))
        {
            // Spine and chest are shifted up by half their heights (0.15 of 0.3, 0.17 of 0.34) so
            // that they rise from their joints, where the bones bend.
            set = (
                MeshShapes.RoundedBox(new Vector3(0.44f, 0.28f, 0.24f), 0.08f, 3, "Fighter hips"),
                MeshTools.Offset(MeshShapes.RoundedBox(new Vector3(0.5f, 0.3f, 0.31f), 0.1f, 3, "Fighter spine"), new Vector3(0f, 0.15f, 0f)),
                MeshTools.Offset(MeshShapes.RoundedBox(new Vector3(0.52f, 0.34f, 0.32f), 0.12f, 3, "Fighter chest"), new Vector3(0f, 0.17f, 0f)),
                MeshBuilder.Sphere(0.08f, 12, 8, "Held stone"));
            Meshes[0] = set;
        }

        return set;
    }

    /// <summary>
    /// Turns a mask of one bit into its layer index, so 256 gives 8. A mask of several bits would
    /// give only the highest, and 0 gives 0.
    /// </summary>
    private static int Layer(int mask) => System.Numerics.BitOperations.Log2((uint)mask);
}
