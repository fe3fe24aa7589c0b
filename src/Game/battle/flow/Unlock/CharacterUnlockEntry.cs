using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.Characters.Unlock;

/// <summary>How one character is unlocked: from the start, by steps tied to won levels, or by a fixed amount per win.</summary>
public sealed class CharacterUnlockEntry
{
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    private readonly CharacterConfig? _character = null;
    private readonly bool _isStartingCharacter = false;
    private readonly bool _anyLevel = false;
    private readonly int _anyLevelProgressPerLevelPercent = 0;
    private readonly List<LevelUnlockStep>? _unlockSteps = [];

    public CharacterUnlockEntry()
    {
    }

    public CharacterUnlockEntry(
        CharacterConfig? character,
        bool isStartingCharacter = false,
        bool anyLevel = false,
        int anyLevelProgressPerLevelPercent = 0,
        IEnumerable<LevelUnlockStep>? unlockSteps = null)
    {
        _character = character;
        _isStartingCharacter = isStartingCharacter;
        _anyLevel = anyLevel;
        _anyLevelProgressPerLevelPercent = anyLevelProgressPerLevelPercent;
        _unlockSteps = unlockSteps is null ? null : [.. unlockSteps];
    }

    public CharacterConfig? Character => _character;

    /// <summary>Always at 100 percent, never advanced.</summary>
    public bool IsStartingCharacter => _isStartingCharacter;

    /// <summary>Advances by a fixed amount on any won level instead of by level steps.</summary>
    public bool AnyLevel => _anyLevel;

    public int AnyLevelProgressPerLevelPercent => _anyLevelProgressPerLevelPercent;

    /// <summary>The progress of the first step whose level has the same name as the given one; 0 when none does.</summary>
    public int GetProgressForLevel(LevelId? levelId)
    {
        if (levelId is null || _unlockSteps is null)
        {
            return 0;
        }

        foreach (var step in _unlockSteps)
        {
            if (step?.AfterLevel is { } level && string.Equals(level.Name, levelId.Name, StringComparison.Ordinal))
            {
                return step.ProgressPercent;
            }
        }

        return 0;
    }

    /// <summary>For authoring tools: yellow below 100, else green.</summary>
    public Color GetProgressBarColor() => BarColor(_anyLevelProgressPerLevelPercent);

    internal static Color BarColor(int percent) => percent < 100 ? Yellow : Green;
}
