namespace Fenrook.Levels;

/// <summary>One level of a level list: its object template and its rules.</summary>
public sealed class LevelConfigEntry
{
    private readonly ComponentReferenceLevelView? _levelReference = null;
    private readonly LevelConfig? _levelConfig = null;

    public LevelConfigEntry()
    {
    }

    public LevelConfigEntry(ComponentReferenceLevelView levelReference, LevelConfig levelConfig)
    {
        _levelReference = levelReference;
        _levelConfig = levelConfig;
    }

    public ComponentReferenceLevelView? LevelReference => _levelReference;

    public LevelConfig? LevelConfig => _levelConfig;
}
