using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Ray casts, overlaps and pair ignoring against the physics of the running engine. Queries see
/// transforms written since the last step. Ignored pairs concern contacts only, never queries.
/// </summary>
public static class Physics
{
    /// <summary>Layer 2: invisible to rays unless a mask asks for it.</summary>
    public const int IgnoreRaycastLayer = PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the mask rays use by default.</summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;

    public const int AllLayers = PhysicsWorld.AllLayers;

    private static readonly List<PhysicsRaycastHit> WorldHits = [];
    private static readonly List<PhysicsCollider> WorldColliders = [];

    public static Vector3 Gravity
    {
        get => System.World.Gravity;
        set => System.World.Gravity = value;
    }

    /// <summary>Whether the renderer draws colliders and contacts.</summary>
    public static bool DebugDraw
    {
        get => System.DebugDraw;
        set => System.DebugDraw = value;
    }

    private static PhysicsSystem System => PhysicsSystem.Current;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        var system = System;
        system.SyncTransforms();
        if (system.World.Raycast(origin, direction, out var h, maxDistance, layerMask, triggers) && h.Collider.Owner is Collider c)
        {
            hit = new RaycastHit(c, h.Point, h.Normal, h.Distance);
            return true;
        }

        hit = default;
        return false;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider on the ray, nearest first (one hit each).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        var results = new List<RaycastHit>();
        RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
        return [.. results];
    }

    /// <summary>Appends every collider on the ray to results, nearest first; returns how many.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        var system = System;
        system.SyncTransforms();
        WorldHits.Clear();
        system.World.RaycastAll(origin, direction, WorldHits, maxDistance, layerMask, triggers);
        int count = 0;
        foreach (var h in WorldHits)
        {
            if (h.Collider.Owner is Collider c)
            {
                results.Add(new RaycastHit(c, h.Point, h.Normal, h.Distance));
                count++;
            }
        }

        WorldHits.Clear();
        return count;
    }

    /// <summary>Every collider touching the sphere, in a fixed order (the order the colliders came into the world).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, triggers);
        return [.. results];
    }

    /// <summary>Appends every collider touching the sphere to results; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        var system = System;
        system.SyncTransforms();
        WorldColliders.Clear();
        system.World.OverlapSphere(center, radius, WorldColliders, layerMask, triggers);
        int count = 0;
        foreach (var shape in WorldColliders)
        {
            if (shape.Owner is Collider c)
            {
                results.Add(c);
                count++;
            }
        }

        WorldColliders.Clear();
        return count;
    }

    /// <summary>Stops (or, with false, restarts) contacts and trigger events between two colliders, for good.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        System.IgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && a.IgnoredColliders is { } list && list.Contains(b);

    /// <summary>Stops (or, with false, restarts) contacts and trigger events between two layers; queries still see both.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        System.World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        System.World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Brings the physics up to date with transforms written since the last step.</summary>
    public static void SyncTransforms() => System.SyncTransforms();
}
