/*
 * Supplies a settable shot count, four until a test changes it.
 */
using Fenrook.Battle.CharacterAim;

namespace Fenrook.Game.Tests.Battle.Fixtures;

internal sealed class FakeAimService : IPlayerShotCount
{
    public int PlayerShotCount { get; set; } = 4;
}
