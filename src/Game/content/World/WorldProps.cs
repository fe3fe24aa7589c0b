/*
 * Turns a WorldProp into a scene object made by PropKit, places it on the ground and fills in the
 * PropView that ties its healthy and broken halves together. The caller supplies the ground
 * height, and the index that names and turns the prop.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Props;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>Builds the props of a level from the art kit, each with its view, on the props layer.</summary>
public static class WorldProps
{
    public const int PropLayer = 10;

    public static PropView Build(Transform parent, WorldProp prop, float groundHeight, int index)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Posts are shorter pillars and small crates are scaled crates. The last arm serves Crate
        // and also catches any kind not listed, so a new kind becomes a full-size crate until it
        // has an arm.
        var root = prop.Kind switch
        {
            WorldPropKind.SmallCrate => PropKit.Crate(0.7f, $"Small Crate {index}"),
            WorldPropKind.Pillar => PropKit.Pillar(2.2f, $"Pillar {index}"),
            WorldPropKind.Post => PropKit.Pillar(1.2f, $"Post {index}"),
            _ => PropKit.Crate(1f, $"Crate {index}"),
        };
        root.Layer = PropLayer;
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(prop.X, groundHeight, prop.Z);
        // Spreads the yaw without randomness: indices 0 to 3 give 0, 37, 74 and 21 degrees.
        root.Transform.LocalEulerAngles = new Vector3(0f, (index * 37f) % 90f, 0f);

        // Both halves are found by name, so PropKit's objects must contain children with these two
        // names.
        var healthy = root.Find(PropKit.HealthyName)!;
        var broken = root.Find(PropKit.BrokenName)!;
        var view = root.AddComponent<PropView>();
        view.HealthyRoot = healthy;
        view.BrokenRoot = broken;
        // Inactive children are included so that a half which is switched off still has its parts
        // collected.
        view.HealthyColliders = healthy.GetComponentsInChildren<Collider>(includeInactive: true);
        view.BrokenRigidbodies = broken.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        view.CollisionHandler = healthy.AddComponent<CollisionHandler>();
        view.DestructionForce = new Vector3(0f, 2f, 0f);
        view.DestructionTorque = new Vector3(0.4f, 0.2f, 0.3f);
        view.DestructionRandomForce = new Vector3(1f, 0.5f, 1f);
        view.ExplosionForce = 2f;
        view.DestructionSound = WorldSounds.Data(WorldSounds.PropBreak);
        return view;
    }
}
