using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle;

/// <summary>The aiming input factory as the turns ask it; a config of another kind makes no input.</summary>
public sealed class AimingInputFactoryTurnView : IBattleAimingInputFactory
{
    private readonly AimingInputFactory _factory;
    private readonly AimingSquadService _aimingSquads;

    public AimingInputFactoryTurnView(AimingInputFactory factory, AimingSquadService aimingSquads)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _aimingSquads = aimingSquads ?? throw new ArgumentNullException(nameof(aimingSquads));
    }

    public IBattleAimingInput? Create(object? aimingInputConfig) =>
        aimingInputConfig is AimingInputConfig config && _factory.Create(config) is { } input
            ? new AimingInputTurnView(input, _aimingSquads)
            : null;
}
