using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Rope;
using Fenrook.Engine;

namespace Fenrook.Content.Shooting;

/// <summary>
/// The projectile templates: a rigidbody the game drives (engine gravity off), a sphere or capsule
/// collider, a collision relay, on the Projectile layer (outside the shots' ray mask).
/// </summary>
public static class ShotTemplates
{
    public const string DirectGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c001";
    public const string MortarGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c002";
    public const string HarpoonGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c003";
    public const int ProjectileLayer = 9;

    public static ObjectTemplate Direct() => BallTemplate("projectiles/Direct", DirectGuid, "DirectProjectile", 0.12f, Palette.Steel);

    public static ObjectTemplate Mortar() => BallTemplate("projectiles/Mortar", MortarGuid, "MortarProjectile", 0.2f, Palette.Ink);

    public static ObjectTemplate Harpoon()
    {
        Mesh? mesh = null;
        Material? material = null;
        return new("projectiles/Harpoon", HarpoonGuid, () => BuildHarpoon(Shared(ref mesh, () => MeshBuilder.Cylinder(0.035f, 0.7f, 8)), Shared(ref material, () => Lit(Palette.Wood))));
    }

    /// <summary>Every projectile template, for a catalog or a resource service.</summary>
    public static IReadOnlyList<ObjectTemplate> All() => [Direct(), Mortar(), Harpoon()];

    /// <summary>A ball projectile; without the relay only the swept ray finds its hits.</summary>
    public static SceneObject Ball(string name, float radius, Color color, bool withCollisionRelay = true) =>
        Ball(name, radius, MeshBuilder.Sphere(radius, 12, 8), Lit(color), withCollisionRelay);

    // Every shot runs its template's builder: the mesh and the material are made once per template
    // and shared by its shots, so a launch builds no geometry.
    private static ObjectTemplate BallTemplate(string address, string guid, string name, float radius, Color color)
    {
        Mesh? mesh = null;
        Material? material = null;
        return new(address, guid, () => Ball(name, radius, Shared(ref mesh, () => MeshBuilder.Sphere(radius, 12, 8)), Shared(ref material, () => Lit(color)), true));
    }

    private static T Shared<T>(ref T? kept, Func<T> make)
        where T : EngineObject
    {
        if (!kept.IsAlive())
        {
            kept = make();
        }

        return kept;
    }

    private static SceneObject Ball(string name, float radius, Mesh mesh, Material material, bool withCollisionRelay)
    {
        var root = new SceneObject(name) { Layer = ProjectileLayer };
        var view = root.AddComponent<ProjectileView>();
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = radius;
        Body(root, view, collider, withCollisionRelay);
        Visual(root, mesh, material);
        return root;
    }

    private static SceneObject BuildHarpoon(Mesh shaftMesh, Material shaftMaterial)
    {
        var root = new SceneObject("HarpoonProjectile") { Layer = ProjectileLayer };
        var view = root.AddComponent<HarpoonProjectileView>();
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.06f;
        collider.Height = 0.7f;
        collider.Direction = CapsuleDirection.Z;
        Body(root, view, collider);
        view.RotateCapsuleAlongVelocity = false;

        // The shaft lies along the capsule's z; the flight turns it along the velocity.
        var shaft = new SceneObject("Shaft") { Layer = ProjectileLayer };
        shaft.Transform.SetParent(root.Transform, worldPositionStays: false);
        shaft.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Visual(shaft, shaftMesh, shaftMaterial);
        var rope = root.AddComponent<VerletRope>();
        rope.Lock2D = false;
        rope.LineWidth = 0.04f;
        view.Rope = rope;
        view.InitialRopeLength = 10f;
        return root;
    }

    private static void Body(SceneObject root, ProjectileView view, Collider collider, bool withCollisionRelay = true)
    {
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.5f;
        view.Rigidbody = body;
        view.Collider = collider;
        view.CollisionHandler = withCollisionRelay ? root.AddComponent<CollisionHandler>() : null;
    }

    private static Material Lit(Color color) => new(Shader.Lit) { Color = color };

    private static void Visual(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
