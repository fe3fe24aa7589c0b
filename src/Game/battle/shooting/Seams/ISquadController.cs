using Fenrook.Battle.Characters;

namespace Fenrook.Battle.Squads;

/// <summary>What the shots use of one squad on the field.</summary>
public interface ISquadController
{
    Team Team { get; }

    /// <summary>The squad's live characters in squad order.</summary>
    IReadOnlyList<ICharacter> GetCharacters();
}
