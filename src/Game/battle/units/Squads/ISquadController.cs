using Fenrook.Battle.Characters;

namespace Fenrook.Battle.Squads;

/// <summary>What the developer menu uses of a squad on the field.</summary>
public interface ISquadController
{
    /// <summary>The squad's live list of characters, in squad order.</summary>
    IReadOnlyList<ICharacter> GetCharacters();

    Team Team { get; }
}
