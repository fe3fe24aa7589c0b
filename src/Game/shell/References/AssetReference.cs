using System.Numerics;
using Fenrook.Engine;

namespace Driftwell;

/// <summary>
/// A serialised pointer, by GUID, to an addressable asset of the engine's catalog (an object
/// template here), which is loaded only when asked for.
/// </summary>
public class AssetReference
{
    public AssetReference(string guid)
    {
        ArgumentNullException.ThrowIfNull(guid);
        AssetGuid = guid;
    }

    /// <summary>The GUID (or, in hand-written content, the address) of the asset.</summary>
    public string AssetGuid { get; }

    /// <summary>The optional sub-object of the asset; none in this game.</summary>
    public string? SubObjectName { get; init; }

    /// <summary>The key the catalog is asked with.</summary>
    public string RuntimeKey => string.IsNullOrEmpty(SubObjectName) ? AssetGuid : AssetGuid + "[" + SubObjectName + "]";

    /// <summary>True when the reference names an asset at all.</summary>
    public bool RuntimeKeyIsValid => !string.IsNullOrWhiteSpace(AssetGuid);

    /// <summary>Whether an asset may be referenced from here.</summary>
    public virtual bool ValidateAsset(object? obj) => obj is not null;

    /// <summary>Whether an asset path may be referenced from here.</summary>
    public virtual bool ValidateAsset(string path) => !string.IsNullOrEmpty(path);

    public override string ToString() => $"[{AssetGuid}]";

    /// <summary>Loads the referenced object template from the running engine's catalog.</summary>
    protected AssetLoadHandle<ObjectTemplate> LoadTemplateAsync()
    {
        try
        {
            var catalog = AssetCatalog.Current;
            return catalog.TryGetTemplate(AssetGuid, out var template)
                ? AssetLoadHandle<ObjectTemplate>.Completed(template)
                : AssetLoadHandle<ObjectTemplate>.Failed(new AssetNotFoundException($"No object template with the GUID or address '{AssetGuid}' is registered."));
        }
        catch (InvalidOperationException e)
        {
            return AssetLoadHandle<ObjectTemplate>.Failed(e);
        }
    }

    /// <summary>Instantiates the referenced template at a pose, optionally under a parent.</summary>
    protected AssetLoadHandle<SceneObject> InstantiateTemplateAsync(Vector3 position, Quaternion rotation, Transform? parent) =>
        LoadTemplateAsync().Chain(t => t is null ? null : EngineObject.Instantiate(t, position, rotation, parent));

    /// <summary>Instantiates the referenced template under a parent, keeping its world pose when asked.</summary>
    protected AssetLoadHandle<SceneObject> InstantiateTemplateAsync(Transform? parent, bool instantiateInWorldSpace) =>
        LoadTemplateAsync().Chain(t => t is null ? null : EngineObject.Instantiate(t.Root, parent, instantiateInWorldSpace));

    /// <summary>Destroys an instance made through this reference.</summary>
    protected static void ReleaseInstance(SceneObject instance) => EngineObject.Destroy(instance);
}
