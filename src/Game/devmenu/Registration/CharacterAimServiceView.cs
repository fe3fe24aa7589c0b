using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Debugging.Menu;

/// <summary>The battle's aim service as the in-battle page reads it: the controller of the squad being aimed, or none.</summary>
public sealed class CharacterAimServiceView(CharacterAimService characterAimService) : ICharacterAimService
{
    private readonly CharacterAimService _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));

    public ISquadController? ActiveSquad => (_characterAimService.ActiveSquad as AimingSquad)?.Controller;
}
