using Fenrook.Engine;
using Fenrook.Resources;

namespace Fenrook.SceneManagement;

/// <summary>
/// Loads the battle scene additively and activates it, with the application scope declared as the
/// parent of every scope built meanwhile, so that the battle scope becomes its child.
/// </summary>
public sealed class SceneService : ISceneService
{
    private readonly IDynamicResourcesService _dynamicResourcesService;
    private readonly LifetimeScope _parentLifetimeScope;
    private SceneLoadOperation? _battleSceneHandle;

    public SceneService(IDynamicResourcesService dynamicResourcesService, LifetimeScope parentLifetimeScope)
    {
        ArgumentNullException.ThrowIfNull(dynamicResourcesService);
        ArgumentNullException.ThrowIfNull(parentLifetimeScope);
        _dynamicResourcesService = dynamicResourcesService;
        _parentLifetimeScope = parentLifetimeScope;
    }

    /// <summary>The battle scene of the last load; kept after an unload.</summary>
    public SceneLoadOperation? BattleSceneHandle => _battleSceneHandle;

    public async ValueTask LoadBattleSceneAsync(CancellationToken cancellationToken = default)
    {
        // Held across the awaits until the load ends, however it ends.
        using var parent = LifetimeScope.OverrideParent(_parentLifetimeScope);
        _battleSceneHandle = await _dynamicResourcesService.LoadSceneAsync(SceneNameConstants.BattleScene, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            // Loaded and inactive: no battle scope is built.
            return;
        }

        _battleSceneHandle.Activate();
        while (!_battleSceneHandle.IsActivated)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }

            await FrameTask.Yield(cancellationToken);
        }
    }

    public async ValueTask UnloadBattleSceneAsync(CancellationToken cancellationToken = default)
    {
        var handle = _battleSceneHandle ?? throw new InvalidOperationException("The battle scene has not been loaded.");
        await _dynamicResourcesService.UnloadSceneAsync(handle, cancellationToken);
    }
}
