using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and assets.
/// A reference "is set" only when it is not null and not destroyed: use <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string name) => _name = name;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed; pending destruction still reads false.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy(EngineObject?)"/> until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public override string ToString() => Name;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }

        var engine = GameEngine.Current;
        if (engine is null)
        {
            target.DestroyNow();
            return;
        }

        target.IsDestroyPending = true;
        engine.Destroyer.Enqueue(target);
    }

    /// <summary>Destroys the object at the end of the frame in which the given scaled seconds have passed.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var engine = GameEngine.Current;
        if (delaySeconds <= 0f || engine is null)
        {
            Destroy(target);
            return;
        }

        engine.Destroyer.EnqueueDelayed(target, delaySeconds);
    }

    /// <summary>Destroys the object now. Meant for teardown code; game code uses <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        target.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Instantiates an object template (or a component on a template's root) into the active scene.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Instantiator.Instantiate(original, null, null, null, false);

    /// <summary>Instantiates under a parent; the template's pose is kept as the local pose unless worldPositionStays.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false)
        where T : EngineObject => Instantiator.Instantiate(original, parent, null, null, worldPositionStays);

    /// <summary>Instantiates at a world pose, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject => Instantiator.Instantiate(original, parent, position, rotation, false);

    /// <summary>Instantiates a template's root object into the scene being built, else the active scene.</summary>
    // Without this exact overload, Instantiate(template) binds to the generic form, which rejects templates.
    public static SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, (Transform?)null);

    /// <summary>Instantiates a template's root object.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiator.Instantiate(template.Root, parent, null, null, false);
    }

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiator.Instantiate(template.Root, parent, position, rotation, false);
    }

    /// <summary>Keeps the object's root (and so the object) alive across scene loads and unloads.</summary>
    public static void KeepAcrossLoads(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var obj = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{target.GetType().Name} is not a scene object or a component.", nameof(target)),
        };
        var engine = GameEngine.Current ?? throw new InvalidOperationException("KeepAcrossLoads needs a running engine.");
        engine.Scenes.KeepAcrossLoads(obj);
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set: not null and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? target) =>
        target is not null && !target.IsDestroyed;
}
