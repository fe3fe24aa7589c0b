using System.Globalization;
using System.Numerics;
using Fenrook.Engine;
using Newtonsoft.Json;

namespace Driftwell;

/// <summary>
/// A serialised reference, by GUID, to an object template whose root carries a T, loaded as that
/// component. Configs hold it as the template's GUID text. The game uses non-generic subclasses
/// that only pass their GUID on.
/// </summary>
[JsonConverter(typeof(ComponentReferenceJsonConverter))]
public class ComponentReference<T> : AssetReference, IComponentReference
    where T : Component
{
    // Authoring-time link to a reference of a derived component type; there is none at run time.
    [JsonIgnore]
    private readonly IComponentReference? _derivedReference = null;

    public ComponentReference(string guid)
        : base(guid)
    {
    }

    /// <summary>The authoring-time link itself; always null in builds.</summary>
    internal IComponentReference? DerivedReferenceLink => _derivedReference;

    /// <summary>The authoring-time link to a derived reference, which builds never have.</summary>
    public static IComponentReference? GetDerivedReference(IComponentReference componentReference)
    {
        _ = componentReference;
        ConsoleLog.Error("GetDerivedReference unavailable in builds");
        return null;
    }

    /// <summary>
    /// Authoring-time check that the list holds a reference for every subclass of T in T's assembly;
    /// the first one missing is raised. Without the authoring links every subclass counts as missing.
    /// </summary>
    public static void ValidateInheritorsList(IReadOnlyList<ComponentReference<T>> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var type in typeof(T).Assembly.GetTypes())
        {
            if (!type.IsSubclassOf(typeof(T)))
            {
                continue;
            }

            bool found = false;
            foreach (var reference in list)
            {
                if (GetDerivedReference(reference)?.DerivedType == type)
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                throw new MissingReferenceException(string.Format(CultureInfo.InvariantCulture, "Reference to assembly type {0} is missing in list", type.FullName));
            }
        }
    }

    /// <summary>Loads the template and completes with its root's T (null when the root has none).</summary>
    public AssetLoadHandle<T> LoadAssetAsync() => LoadTemplateAsync().Chain(ComponentOfTemplate);

    /// <summary>Instantiates the template at a pose under parent (may be null); completes with the instance's T.</summary>
    public AssetLoadHandle<T> InstantiateAsync(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateTemplateAsync(position, rotation, parent).Chain(ComponentOfInstance);

    /// <summary>Instantiates the template under parent, keeping its world pose when asked; completes with the instance's T.</summary>
    public AssetLoadHandle<T> InstantiateAsync(Transform? parent = null, bool instantiateInWorldSpace = false) =>
        InstantiateTemplateAsync(parent, instantiateInWorldSpace).Chain(ComponentOfInstance);

    /// <summary>True for an object template whose root carries a T.</summary>
    public override bool ValidateAsset(object? obj) => obj is ObjectTemplate template && template.GetComponent<T>() is not null;

    /// <summary>Paths are not checked at run time.</summary>
    public override bool ValidateAsset(string path) => false;

    /// <summary>Destroys the instance behind the handle (when it holds a component), then releases the handle.</summary>
    public void ReleaseInstance(AssetLoadHandle<T> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Result is Component component && component.IsAlive())
        {
            ReleaseInstance(component.SceneObject);
        }

        handle.Release();
    }

    private static T? ComponentOfTemplate(ObjectTemplate? template) => template?.GetComponent<T>();

    private static T? ComponentOfInstance(SceneObject? instance) => instance?.GetComponent<T>();
}
