using Fenrook.Engine;
using Fenrook.Resources;

namespace Fenrook.Battle.Characters;

/// <summary>Loads a character's template by reference and instantiates it under a parent.</summary>
public sealed class CharacterFactory
{
    private readonly IDynamicResourcesService _dynamicResourcesService;

    public CharacterFactory(IDynamicResourcesService dynamicResourcesService) =>
        _dynamicResourcesService = dynamicResourcesService ?? throw new ArgumentNullException(nameof(dynamicResourcesService));

    /// <summary>The new view, or null when the token was cancelled during the load; the template's local pose is kept.</summary>
    public async ValueTask<CharacterView?> CreateCharacterAsync(ComponentReferenceCharacterView prefabReference, Transform parent, CancellationToken cancellationToken)
    {
        CharacterView? prefab;
        try
        {
            prefab = await _dynamicResourcesService.LoadPrefabAsync<CharacterView>(prefabReference, cancellationToken);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return null;
        }

        if (cancellationToken.IsCancellationRequested || prefab is null)
        {
            return null;
        }

        return EngineObject.Instantiate(prefab, parent, worldPositionStays: false);
    }

    public CharacterView? CreateCharacter(ComponentReferenceCharacterView prefabReference, Transform parent)
    {
        var prefab = _dynamicResourcesService.LoadPrefab<CharacterView>(prefabReference);
        return prefab is null ? null : EngineObject.Instantiate(prefab, parent, worldPositionStays: false);
    }
}
