using Fenrook.Battle.Squads;

namespace Fenrook.Battle.CharacterAim;

/// <summary>What the developer menu reads of the aim service: the squad being aimed, or none.</summary>
public interface ICharacterAimService
{
    ISquadController? ActiveSquad { get; }
}
