/*
 * Forwards input config and camera data requests, typing the configs as object so the turns can
 * carry them without naming aiming's types.
 */
using Fenrook.Battle.CharacterAim;

namespace Fenrook.Battle;

/// <summary>The input mode as the turns ask it.</summary>
public sealed class InputABTurnView(InputABService inputABService) : IBattleInputABService
{
    private readonly InputABService _inputABService = inputABService ?? throw new ArgumentNullException(nameof(inputABService));

    public object GetCurrentPlayerInputConfig() => _inputABService.GetCurrentPlayerInputConfig();

    /// <summary>
    /// A config that is not an AimingCameraConfig is passed as null.
    /// </summary>
    public CharacterCameraData? GetCameraData(object? aimingCameraConfig, int squadAmount) =>
        _inputABService.GetCameraData(aimingCameraConfig as AimingCameraConfig, squadAmount);
}
