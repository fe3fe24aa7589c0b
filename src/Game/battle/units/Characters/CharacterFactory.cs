using System.Globalization;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Resources;

namespace Fenrook.Battle.Characters;

/// <summary>Loads a character's template by reference and instantiates it under a parent.</summary>
public sealed class CharacterFactory
{
    private readonly IDynamicResourcesService _dynamicResourcesService;
    private readonly HashSet<SquadConfig> _reportedViewless = [];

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

    /// <summary>
    /// A character of the squad's view template. A squad authored without one gets none: an error
    /// names the squad and its character config (once per squad config), and nothing is made.
    /// </summary>
    public ValueTask<CharacterView?> CreateCharacterAsync(SquadConfig squadConfig, Transform parent, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(squadConfig);
        if (squadConfig.PrefabReference is { } prefabReference)
        {
            return CreateCharacterAsync(prefabReference, parent, cancellationToken);
        }

        if (_reportedViewless.Add(squadConfig))
        {
            var character = squadConfig.CharacterConfig;
            string characterName = character is null ? "none" : string.IsNullOrEmpty(character.Name) ? character.CharacterName ?? "unnamed" : character.Name;
            ConsoleLog.Error(string.Create(
                CultureInfo.InvariantCulture,
                $"Squad {squadConfig.Name} (character config {characterName}) has no character view; no character is made for it"));
        }

        return ValueTask.FromResult<CharacterView?>(null);
    }

    public CharacterView? CreateCharacter(ComponentReferenceCharacterView prefabReference, Transform parent)
    {
        var prefab = _dynamicResourcesService.LoadPrefab<CharacterView>(prefabReference);
        return prefab is null ? null : EngineObject.Instantiate(prefab, parent, worldPositionStays: false);
    }
}
