namespace Fenrook.Battle.CharacterAim;

/// <summary>What the turns ask of the input mode: the player's input config and the aiming camera data for a squad size.</summary>
public interface IBattleInputABService
{
    object GetCurrentPlayerInputConfig();

    CharacterCameraData? GetCameraData(object? aimingCameraConfig, int squadAmount);
}
