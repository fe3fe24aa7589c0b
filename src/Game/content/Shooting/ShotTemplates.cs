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

    public static ObjectTemplate Direct() => new("projectiles/Direct", DirectGuid, () => Ball("DirectProjectile", 0.12f, Palette.Steel));

    public static ObjectTemplate Mortar() => new("projectiles/Mortar", MortarGuid, () => Ball("MortarProjectile", 0.2f, Palette.Ink));

    public static ObjectTemplate Harpoon() => new("projectiles/Harpoon", HarpoonGuid, BuildHarpoon);

    /// <summary>Every projectile template, for a catalog or a resource service.</summary>
    public static IReadOnlyList<ObjectTemplate> All() => [Direct(), Mortar(), Harpoon()];

    /// <summary>A ball projectile; without the relay only the swept ray finds its hits.</summary>
    public static SceneObject Ball(string name, float radius, Color color, bool withCollisionRelay = true)
    {
        var root = new SceneObject(name) { Layer = ProjectileLayer };
        var view = root.AddComponent<ProjectileView>();
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = radius;
        Body(root, view, collider, withCollisionRelay);
        Visual(root, MeshBuilder.Sphere(radius, 12, 8), color);
        return root;
    }

    private static SceneObject BuildHarpoon()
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
        Visual(shaft, MeshBuilder.Cylinder(0.035f, 0.7f, 8), Palette.Wood);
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

    private static void Visual(SceneObject obj, Mesh mesh, Color color)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit) { Color = color };
    }
}
