/*
 * Passes the level selection's current config through at each read, uncached, so aiming follows a
 * change of level.
 */
namespace Fenrook.Levels;

/// <summary>The level selection as aiming reads it.</summary>
public sealed class LevelSelectionAimingSource(LevelSelectionService levelSelectionService) : IAimingLevelSource
{
    private readonly LevelSelectionService _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));

    public LevelConfig? CurrentLevelConfig => _levelSelectionService.CurrentLevelConfig;
}
