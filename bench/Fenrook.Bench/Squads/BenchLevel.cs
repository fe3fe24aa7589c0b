/*
 * Hands the level view it was given to code that asks for the current level.
 */
using Fenrook.Levels;

namespace Fenrook.Bench.Squads;

internal sealed class BenchLevel(LevelView level) : ICurrentLevelSource
{
    public LevelView? CurrentLevel => level;
}
