/*
 * Supplies a camera pan range of -15 to 15 unless an initializer overrides it.
 */
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Aim;

internal sealed class FakeSquadConfig : IAimingSquadConfig
{
    public float MinCameraPan { get; init; } = -15f;

    public float MaxCameraPan { get; init; } = 15f;
}
