/*
 * Gives the shots fixed answers in place of the battle around them. Squad lookups fail, a squad
 * lists no characters, and a character only counts its hits. Prefab loads return at once from a
 * single template whatever reference is passed, so a launch never has to wait on loading.
 */
using System.Diagnostics.CodeAnalysis;
using Driftwell;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Resources;

namespace Fenrook.Bench.Shooting;

/// <summary>Stand-ins for the services the shots talk to that are not part of what is measured.</summary>
internal sealed class BenchSquads : ISquadService
{
    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads)
    {
        squads = null;
        return false;
    }
}

internal sealed class BenchResources(ObjectTemplate template) : IDynamicResourcesService
{
    public T? LoadPrefab<T>(ComponentReference<T> prefabReference)
        where T : Component => template.GetComponent<T>();

    /// <summary>
    /// The value task is already complete when returned, so an awaiting caller carries on
    /// synchronously.
    /// </summary>
    public ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
        where T : Component => ValueTask.FromResult(LoadPrefab(prefabReference));

    public ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default) => throw new NotSupportedException();
}

internal sealed class BenchCharacter(Team team) : ICharacter
{
    public Team Team { get; } = team;

    public CharacterId? CharacterId => null;

    /// <summary>
    /// A bare object of its own, separate from the collider object that is registered for the
    /// character.
    /// </summary>
    public Component View { get; } = new SceneObject("BenchCharacter").Transform;

    public int Hits { get; private set; }

    /// <summary>
    /// Nothing but the count changes, so the same character can be hit by any number of explosions.
    /// </summary>
    public void TakeDamage(DamageInfo damageInfo) => Hits++;
}

internal sealed class BenchSquad(Team team) : ISquadController
{
    public Team Team { get; } = team;

    public IReadOnlyList<ICharacter> GetCharacters() => [];
}
