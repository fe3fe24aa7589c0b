using Driftwell;
using Fenrook.Engine;

namespace Fenrook.Resources;

/// <summary>
/// Loads object templates through their references and keeps each for the rest of the run, keyed by
/// the asset id alone; loads and unloads addressable scenes through the engine's catalog.
/// </summary>
public sealed class DynamicResourcesService : IDynamicResourcesService
{
    /// <summary>The loader's priority for scene loads; the engine builds scenes in order, so it is only passed on in spirit.</summary>
    public const int SceneLoadPriority = 100;

    // Entries are never removed: templates loaded in one battle serve every later one.
    private readonly Dictionary<string, EngineObject?> _loadedAssets = new(StringComparer.Ordinal);

    /// <summary>Number of asset ids in the cache.</summary>
    public int LoadedCount => _loadedAssets.Count;

    public T? LoadPrefab<T>(ComponentReference<T> prefabReference)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefabReference);
        string key = prefabReference.AssetGuid;
        if (_loadedAssets.TryGetValue(key, out var cached))
        {
            return cached as T;
        }

        // Whatever the completed load yields is kept, an empty result too.
        var result = prefabReference.LoadAssetAsync().WaitForCompletion();
        _loadedAssets[key] = result;
        return result;
    }

    public async ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefabReference);
        string key = prefabReference.AssetGuid;
        if (_loadedAssets.TryGetValue(key, out var cached))
        {
            return cached as T;
        }

        var handle = prefabReference.LoadAssetAsync();

        // Awaiting the load observes the token; a cancelled wait leaves the load as it is.
        cancellationToken.ThrowIfCancellationRequested();
        var result = await handle.Task.WaitAsync(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return null;
        }

        _loadedAssets[key] = result;
        return result;
    }

    public async ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        var handle = AssetCatalog.Current.LoadScene(sceneName, additive: true, activateOnLoad: false);
        while (!handle.IsDone && !cancellationToken.IsCancellationRequested)
        {
            await FrameTask.Yield(cancellationToken);
        }

        return handle;
    }

    public async ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(sceneHandle);
        var engine = GameEngine.Running;
        var unload = engine.Scenes.Unload(sceneHandle.Scene);
        cancellationToken.ThrowIfCancellationRequested();
        while (!unload.IsDone)
        {
            await FrameTask.Yield(cancellationToken);
        }
    }
}
