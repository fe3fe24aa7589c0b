namespace Fenrook.Battle;

/// <summary>Makes a new battle flow of a battle type.</summary>
public interface IBattleFlowFactory
{
    IBattleFlow Create(BattleType battleType);
}
