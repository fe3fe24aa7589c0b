using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Squads;

/// <summary>What the cards read of one squad on the field.</summary>
public interface ICardSquad
{
    CharacterConfig? CharacterConfig { get; }

    int CharacterCount { get; }

    /// <summary>The squad's characters in its order; each also gives its maximum health (<c>IHealthData</c>).</summary>
    IReadOnlyList<IHealable> Characters { get; }
}
