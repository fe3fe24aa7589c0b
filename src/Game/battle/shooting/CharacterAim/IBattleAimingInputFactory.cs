namespace Fenrook.Battle.CharacterAim;

/// <summary>What the flow asks of the aiming input factory; none for no config or an unknown one.</summary>
public interface IBattleAimingInputFactory
{
    IBattleAimingInput? Create(object? aimingInputConfig);
}
