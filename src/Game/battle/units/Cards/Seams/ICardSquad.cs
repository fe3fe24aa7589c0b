using Fenrook.Battle.Characters;

namespace Fenrook.Battle.Squads;

/// <summary>What the cards read of one squad on the field.</summary>
public interface ICardSquad
{
    ICardCharacter? CharacterConfig { get; }

    int CharacterCount { get; }

    /// <summary>The squad's characters in its order, as heal targets.</summary>
    IReadOnlyList<ICardHealTarget> HealTargets { get; }
}
