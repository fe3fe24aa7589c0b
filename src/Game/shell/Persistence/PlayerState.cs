namespace Fenrook.Persistence;

/// <summary>The player's progress through the levels and the character unlocks.</summary>
public sealed class PlayerState
{
    /// <summary>Index of the next level of the fixed level sequence.</summary>
    public int CurrentSequentialLevelIndex;

    /// <summary>Unlock percentage (0 to 100) per character identifier name; keys compare exactly.</summary>
    public Dictionary<string, int> CharacterUnlockProgress = new(StringComparer.Ordinal);
}
