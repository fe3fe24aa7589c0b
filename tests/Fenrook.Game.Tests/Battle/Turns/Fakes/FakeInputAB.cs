/*
 * Supplies the "player" config that FakeAimingInputFactory recognises, and returns the preset
 * camera data only when a camera config exists.
 */
using Fenrook.Battle.CharacterAim;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeInputAB : IBattleInputABService
{
    public CharacterCameraData? Data { get; set; }

    public object GetCurrentPlayerInputConfig() => "player";

    public CharacterCameraData? GetCameraData(object? aimingCameraConfig, int squadAmount) => aimingCameraConfig is null ? null : Data;
}
