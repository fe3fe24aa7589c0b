/*
 * Holds a level config that is null until a test assigns one.
 */
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Aim;

internal sealed class FakeLevelSource : IAimingLevelSource
{
    public LevelConfig? CurrentLevelConfig { get; set; }
}
