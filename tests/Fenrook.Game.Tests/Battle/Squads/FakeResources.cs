/*
 * Serves templates from a dictionary keyed by GUID, so that squad tests can decide when and how a
 * load ends. Tests register templates with Add and set the switches before or between deployments;
 * the asynchronous load reads them on each call.
 */
using Driftwell;
using Fenrook.Engine;
using Fenrook.Resources;

namespace Fenrook.Game.Tests.Battle.Squads;

/// <summary>Templates by GUID, with scripted loads: a wait in frames, empty results, a failure.</summary>
internal sealed class FakeResources : IDynamicResourcesService
{
    private readonly Dictionary<string, ObjectTemplate> _templates = [];

    public int LoadFrames { get; set; }

    public bool ReturnNothing { get; set; }

    public Exception? Failure { get; set; }

    public int Loads { get; private set; }

    /// <summary>
    /// Adding a GUID again replaces its template.
    /// </summary>
    public void Add(ObjectTemplate template) => _templates[template.Guid] = template;

    /// <summary>
    /// Ignores the scripted wait, failure and empty result; an unknown GUID throws.
    /// </summary>
    public T? LoadPrefab<T>(ComponentReference<T> prefabReference)
        where T : Component =>
        _templates[prefabReference.AssetGuid].GetComponent<T>();

    public async ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
        where T : Component
    {
        // Counted at the start, so loads that later fail or are cancelled count too.
        Loads++;
        // With 0 frames the load completes within the call, and tests can check its result without
        // stepping.
        if (LoadFrames > 0)
        {
            await FrameTask.DelayFrames(LoadFrames, FramePhase.Update, cancellationToken);
        }

        // Read after the wait, and it wins over ReturnNothing.
        if (Failure is { } failure)
        {
            throw failure;
        }

        return ReturnNothing ? null : _templates[prefabReference.AssetGuid].GetComponent<T>();
    }

    public ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException();

    public ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException();
}
