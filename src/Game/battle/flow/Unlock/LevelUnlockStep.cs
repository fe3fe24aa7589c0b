using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.Characters.Unlock;

/// <summary>The progress a character reaches when a given level is won.</summary>
public sealed class LevelUnlockStep
{
    private readonly LevelId? _afterLevel = null;
    private readonly int _progressPercent = 0;

    public LevelUnlockStep()
    {
    }

    public LevelUnlockStep(LevelId? afterLevel, int progressPercent)
    {
        _afterLevel = afterLevel;
        _progressPercent = progressPercent;
    }

    public LevelId? AfterLevel => _afterLevel;

    public int ProgressPercent => _progressPercent;

    /// <summary>For authoring tools: yellow below 100, else green.</summary>
    public Color GetProgressBarColor() => CharacterUnlockEntry.BarColor(_progressPercent);
}
