/*
 * Hands out the level a test assigns, null until then.
 */
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Squads;

internal sealed class FakeLevelSource : ICurrentLevelSource
{
    public LevelView? CurrentLevel { get; set; }
}
