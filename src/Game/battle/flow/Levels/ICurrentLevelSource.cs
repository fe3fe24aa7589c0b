namespace Fenrook.Levels;

/// <summary>What the squads read of the level selection: this battle's level object.</summary>
public interface ICurrentLevelSource
{
    /// <summary>The level object of this battle; null until the set-up sets it.</summary>
    LevelView? CurrentLevel { get; }
}
