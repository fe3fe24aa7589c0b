using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Props;
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>A breakable crate: the whole box until a hit, then six boards flung apart (kinematic and inactive until then).</summary>
public static class PropTemplate
{
    public const string Name = "Crate Prop";
    public const string Guid = "6f1d2b0c8a5e4c3fb1f0a9d2e7c41a05";

    public static ObjectTemplate Create(ObjectTemplate? collisionEffect = null) => new(Name, Guid, () => Build(collisionEffect));

    /// <summary>Builds the crate with its view; the view's object is the root, the handler sits on the whole model.</summary>
    public static SceneObject Build(ObjectTemplate? collisionEffect = null)
    {
        var root = PropKit.Crate(1f, Name);
        root.Layer = 10;
        var healthy = root.Find(PropKit.HealthyName)!;
        var broken = root.Find(PropKit.BrokenName)!;
        var view = root.AddComponent<PropView>();
        view.HealthyRoot = healthy;
        view.BrokenRoot = broken;
        view.HealthyColliders = healthy.GetComponentsInChildren<Collider>(includeInactive: true);
        view.BrokenRigidbodies = broken.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        view.CollisionHandler = healthy.AddComponent<CollisionHandler>();
        view.CollisionEffectPrefab = collisionEffect;
        view.DestructionForce = new Vector3(0f, 2f, 0f);
        view.DestructionTorque = new Vector3(0.4f, 0.2f, 0.3f);
        view.DestructionRandomForce = new Vector3(1f, 0.5f, 1f);
        view.ExplosionForce = 2f;
        return root;
    }
}
