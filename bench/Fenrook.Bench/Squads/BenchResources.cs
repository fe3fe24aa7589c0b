/*
 * Serves prefab requests from the one template it holds. The reference's GUID is not compared, so
 * any reference yields that template's component of the requested type.
 */
using Driftwell;
using Fenrook.Engine;
using Fenrook.Resources;

namespace Fenrook.Bench.Squads;

/// <summary>Templates by GUID, loaded at once.</summary>
internal sealed class BenchResources(ObjectTemplate template) : IDynamicResourcesService
{
    public T? LoadPrefab<T>(ComponentReference<T> prefabReference)
        where T : Component => template.GetComponent<T>();

    /// <summary>
    /// Wraps the result in a completed value task, so awaiting it does not suspend the caller.
    /// </summary>
    public ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
        where T : Component => ValueTask.FromResult(template.GetComponent<T>());

    /// <summary>
    /// Throws at the call itself, before there is a task to await.
    /// </summary>
    public ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException();

    public ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException();
}
