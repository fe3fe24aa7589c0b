/*
 * Lets the turns drive CharacterAimService while each side keeps its own squad wrapper. Squads
 * going in are reduced to their SquadController and looked up in AimingSquadService; squads coming
 * out take the reverse path through SquadServiceTurnView, so both wrappers of a squad meet at one
 * controller. Aiming inputs are unwrapped to the IAimingInput they carry, and the remaining calls
 * go straight through.
 */
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle;

/// <summary>The aim service as the turns use it; squads cross between the turns' and aiming's views of one controller.</summary>
public sealed class AimServiceTurnView : IBattleAimService
{
    private readonly CharacterAimService _aimService;
    private readonly SquadServiceTurnView _turnSquads;
    private readonly AimingSquadService _aimingSquads;

    public AimServiceTurnView(CharacterAimService aimService, SquadServiceTurnView turnSquads, AimingSquadService aimingSquads)
    {
        _aimService = aimService ?? throw new ArgumentNullException(nameof(aimService));
        _turnSquads = turnSquads ?? throw new ArgumentNullException(nameof(turnSquads));
        _aimingSquads = aimingSquads ?? throw new ArgumentNullException(nameof(aimingSquads));
    }

    public IBattleSquad? ActiveSquad => ToTurns(_aimService.ActiveSquad);

    public IBattleSquad? LastFiringSquad => ToTurns(_aimService.LastFiringSquad);

    /// <summary>
    /// A null squad, or one that is not a SquadTurnView, reaches the aim service as null and raises
    /// no error here.
    /// </summary>
    public void SelectSquad(IBattleSquad? squad) =>
        _aimService.SelectSquad(squad is SquadTurnView view ? _aimingSquads.For(view.Controller) : null);

    public void ClearActiveSquad() => _aimService.ClearActiveSquad();

    public void EnableSquadAiming(IBattleAimingInput input) => _aimService.EnableSquadAiming(Unwrap(input));

    public void EnableSquadAimingWithoutTrajectory(IBattleAimingInput input) => _aimService.EnableSquadAimingWithoutTrajectory(Unwrap(input));

    public void DisableSquadAiming() => _aimService.DisableSquadAiming();

    public AimingResult GetAimingResult() => _aimService.GetAimingResult();

    public void ResetAimingForTutorialRetry() => _aimService.ResetAimingForTutorialRetry();

    /// <summary>
    /// Null input throws too, because the `as` cast yields null for it just as it does for a
    /// foreign type.
    /// </summary>
    private static IAimingInput Unwrap(IBattleAimingInput input) =>
        (input as AimingInputTurnView)?.Input ?? throw new ArgumentException("The aiming input was not made by the battle's aiming input factory.", nameof(input));

    /// <summary>
    /// Going through View's cache returns the same object _turnSquads gives out elsewhere, so
    /// squads can be compared by reference.
    /// </summary>
    private SquadTurnView? ToTurns(IAimingSquad? squad) => squad is AimingSquad aiming ? _turnSquads.View(aiming.Controller) : null;
}
