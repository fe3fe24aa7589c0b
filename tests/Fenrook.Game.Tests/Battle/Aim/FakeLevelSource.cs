using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Aim;

internal sealed class FakeLevelSource : IAimingLevelSource
{
    public IAimingLevelConfig? CurrentLevelConfig { get; set; }
}
