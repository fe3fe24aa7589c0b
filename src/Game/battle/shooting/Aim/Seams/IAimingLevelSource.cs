namespace Fenrook.Levels;

/// <summary>What aiming reads of the level selection: this battle's level config, or null.</summary>
public interface IAimingLevelSource
{
    LevelConfig? CurrentLevelConfig { get; }
}
