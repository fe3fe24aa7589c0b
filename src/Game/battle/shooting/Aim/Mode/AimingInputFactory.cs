using Fenrook.Battle.Squads;

namespace Fenrook.Battle.CharacterAim;

/// <summary>Builds the aiming input that matches a config's kind, for the player and for the bot.</summary>
public sealed class AimingInputFactory
{
    private readonly IAimingSquadService _squadService;
    private readonly UIAimCancelView? _aimCancelView;

    public AimingInputFactory(IAimingSquadService squadService, UIAimCancelView? aimCancelView)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _aimCancelView = aimCancelView;
    }

    /// <summary>Null for a missing config or one of another kind.</summary>
    public IAimingInput? Create(AimingInputConfig? config) => config switch
    {
        VerticalPlayerAimingInputConfig v => new VerticalPlayerAimingInput(v.MaxDeviation, v.InitialYPercentage, _aimCancelView, _squadService),
        RegularPlayerAimingInputConfig r => new RegularPlayerAimingInput(r.MaxDeviation, r.InitialYPercentage, _aimCancelView),
        InversePlayerAimingInputConfig i => new InversePlayerAimingInput(i.MaxDeviation, i.InitialYPercentage, _aimCancelView),
        EnemyAimingInputConfig e => new EnemyAimingInput(e, _squadService),
        _ => null,
    };
}
