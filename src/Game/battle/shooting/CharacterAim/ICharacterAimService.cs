namespace Fenrook.Battle.CharacterAim;

/// <summary>What the battle entry point reads of the aim service: the player's shots of this battle.</summary>
public interface ICharacterAimService
{
    int PlayerShotCount { get; }
}
