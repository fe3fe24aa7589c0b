namespace Fenrook.Battle.Characters.Unlock;

/// <summary>The player's unlocked characters, in the unlock config's order.</summary>
public interface IUnlockedCharactersSource
{
    IReadOnlyList<CharacterConfig> GetUnlockedCharacters();
}
