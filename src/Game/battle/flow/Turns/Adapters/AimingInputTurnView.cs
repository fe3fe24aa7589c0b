/*
 * Forwards Init, Update and both events to one wrapped IAimingInput, and translates only the
 * squad, from its SquadTurnView through the controller to aiming's own squad. AimServiceTurnView
 * takes Input back out when it enables aiming, so the aim service works on the same input the
 * turns drive.
 */
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle;

/// <summary>An aiming input as the turns drive it; squads are handed on as aiming reads them.</summary>
public sealed class AimingInputTurnView : IBattleAimingInput
{
    private readonly AimingSquadService _aimingSquads;

    public AimingInputTurnView(IAimingInput input, AimingSquadService aimingSquads)
    {
        Input = input ?? throw new ArgumentNullException(nameof(input));
        _aimingSquads = aimingSquads ?? throw new ArgumentNullException(nameof(aimingSquads));
    }

    public event Action? AimCompleted
    {
        // Handlers attach directly to the wrapped input; this view keeps no list of its own to
        // clear.
        add => Input.AimCompleted += value;
        remove => Input.AimCompleted -= value;
    }

    public event Action? AimCancelled
    {
        add => Input.AimCancelled += value;
        remove => Input.AimCancelled -= value;
    }

    public IAimingInput Input { get; }

    /// <summary>
    /// Null or a foreign squad type is handed on as null.
    /// </summary>
    public void SetCurrentSquad(IBattleSquad? squad) =>
        Input.SetCurrentSquad(squad is SquadTurnView view ? _aimingSquads.For(view.Controller) : null);

    public void Init() => Input.Init();

    public void Update() => Input.Update();
}
