using Driftwell;
using Fenrook.Engine;

namespace Fenrook.Resources;

/// <summary>Loads object templates by typed reference (kept for the rest of the run, by asset id) and addressable scenes.</summary>
public interface IDynamicResourcesService
{
    /// <summary>The cached template's component, or a load that completes before returning.</summary>
    T? LoadPrefab<T>(ComponentReference<T> prefabReference)
        where T : Component;

    /// <summary>The cached template's component, or an asynchronous load.</summary>
    ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
        where T : Component;

    /// <summary>An additive load of an addressable scene, not activated.</summary>
    ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default);

    /// <summary>The unload of a scene loaded by <see cref="LoadSceneAsync"/>.</summary>
    ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default);
}
