/*
 * Turns a won level into unlock progress and answers which characters are available.
 * ProcessLevelCompleted searches the entries for a level step that raises a character and, only if
 * none does, searches them again for an any-level amount; the first entry that advances ends the
 * search. Reads go through GetSavedProgress and writes through Store, on one dictionary keyed by
 * the character id's name.
 */
using Fenrook.Levels;
using Fenrook.Persistence;

namespace Fenrook.Battle.Characters.Unlock;

/// <summary>
/// Keeps the characters' unlock percentages in the save state: after a won battle at most one
/// character advances (level-linked steps before any-level amounts) and the state is saved at once.
/// </summary>
public sealed class CharacterUnlockService
{
    public const int FullProgress = 100;

    private readonly CharacterUnlockConfig _characterUnlockConfig;
    private readonly GameStateService _gameStateService;

    public CharacterUnlockService(CharacterUnlockConfig characterUnlockConfig, GameStateService gameStateService)
    {
        _characterUnlockConfig = characterUnlockConfig ?? throw new ArgumentNullException(nameof(characterUnlockConfig));
        _gameStateService = gameStateService ?? throw new ArgumentNullException(nameof(gameStateService));
    }

    /// <summary>
    /// Looked up on each use, so a game state replaced by the service is followed instead of an old
    /// dictionary.
    /// </summary>
    private Dictionary<string, int> Progress => _gameStateService.GameState.PlayerState.CharacterUnlockProgress;

    public CharacterUnlockProgressDelta ProcessLevelCompleted(LevelId? levelId)
    {
        if (levelId is null)
        {
            return default;
        }

        var levelLinked = ApplyLevelLinkedProgress(levelId);
        return levelLinked.Character is not null ? levelLinked : ApplyAnyLevelProgress();
    }

    /// <summary>The characters whose saved progress is at least 100, starting characters included, in entry order.</summary>
    public CharacterConfig[] GetUnlockedCharacters()
    {
        var unlocked = new List<CharacterConfig>();
        foreach (var entry in _characterUnlockConfig.Entries)
        {
            if (entry?.Character is { } character && GetSavedProgress(entry) >= FullProgress)
            {
                unlocked.Add(character);
            }
        }

        return [.. unlocked];
    }

    public bool IsFullyUnlocked(CharacterUnlockEntry entry) => GetSavedProgress(entry) >= FullProgress;

    /// <summary>
    /// The starting flag is tested first, so such a character counts as 100 without an id or a
    /// saved value. A missing id or record gives 0.
    /// </summary>
    public int GetSavedProgress(CharacterUnlockEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.IsStartingCharacter)
        {
            return FullProgress;
        }

        if (entry.Character?.CharacterId is not { } id)
        {
            return 0;
        }

        return Progress.TryGetValue(id.Name, out int saved) ? saved : 0;
    }

    /// <summary>
    /// A step is a level to reach, not an amount to add: saved 30 with step 50 gives 50, saved 60
    /// with step 50 is passed over, and step 120 is capped at 100. A null level matches no step.
    /// </summary>
    public CharacterUnlockProgressDelta ApplyLevelLinkedProgress(LevelId? levelId)
    {
        foreach (var entry in _characterUnlockConfig.Entries)
        {
            if (entry is null || entry.IsStartingCharacter || entry.AnyLevel || entry.Character?.CharacterId is null)
            {
                continue;
            }

            int saved = GetSavedProgress(entry);
            int step = entry.GetProgressForLevel(levelId);
            if (step < 1)
            {
                continue;
            }

            int next = Math.Min(FullProgress, Math.Max(saved, step));
            if (next <= saved)
            {
                continue;
            }

            return Store(entry, saved, next);
        }

        return default;
    }

    /// <summary>
    /// Here the percentage is added: 90 plus 25 is stored as 100. Full entries and amounts below 1
    /// are passed over, so they don't block later entries.
    /// </summary>
    public CharacterUnlockProgressDelta ApplyAnyLevelProgress()
    {
        foreach (var entry in _characterUnlockConfig.Entries)
        {
            if (entry is null || entry.IsStartingCharacter || !entry.AnyLevel || entry.Character?.CharacterId is null)
            {
                continue;
            }

            int saved = GetSavedProgress(entry);
            if (saved > FullProgress - 1)
            {
                continue;
            }

            int next = saved + entry.AnyLevelProgressPerLevelPercent;
            if (next <= saved)
            {
                continue;
            }

            return Store(entry, saved, Math.Clamp(next, 0, FullProgress));
        }

        return default;
    }

    /// <summary>
    /// Callers must have checked the character and its id for null. The value is written before
    /// Save so that the save includes it.
    /// </summary>
    private CharacterUnlockProgressDelta Store(CharacterUnlockEntry entry, int saved, int next)
    {
        Progress[entry.Character!.CharacterId!.Name] = next;
        _gameStateService.Save();
        return new CharacterUnlockProgressDelta(entry.Character, saved, next);
    }
}
