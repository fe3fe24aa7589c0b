namespace Fenrook.Battle.CharacterAim;

/// <summary>What the battle entry point reads of the aim service: the player's completed aims of this battle.</summary>
public interface IPlayerShotCount
{
    int PlayerShotCount { get; }
}
