using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>What the cards read of a character config: its name and card icon. Compared by identity.</summary>
public interface ICardCharacter
{
    string? CharacterName { get; }

    Sprite? CardIcon { get; }
}
