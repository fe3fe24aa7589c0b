using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Window.Tests;

/// <summary>The real aim service as the developer menu's in-battle page reads it.</summary>
internal sealed class GameAimServiceView(CharacterAimService aim) : ICharacterAimService
{
    public ISquadController? ActiveSquad => (aim.ActiveSquad as AimingSquad)?.Controller;
}
