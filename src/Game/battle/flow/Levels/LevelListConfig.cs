using Fenrook.Engine;

namespace Fenrook.Levels;

/// <summary>The levels of the game: a fixed sequence first, then a pool drawn at random.</summary>
public sealed class LevelListConfig : ConfigAsset
{
    private readonly List<LevelConfigEntry> _sequentialLevels = [];
    private readonly List<LevelConfigEntry> _randomLevels = [];

    public LevelListConfig()
    {
    }

    public LevelListConfig(IEnumerable<LevelConfigEntry> sequentialLevels, IEnumerable<LevelConfigEntry> randomLevels)
    {
        _sequentialLevels = [.. sequentialLevels];
        _randomLevels = [.. randomLevels];
    }

    /// <summary>Played in list order.</summary>
    public IReadOnlyList<LevelConfigEntry> SequentialLevels => _sequentialLevels;

    /// <summary>Drawn at random once the sequence is done.</summary>
    public IReadOnlyList<LevelConfigEntry> RandomLevels => _randomLevels;
}
