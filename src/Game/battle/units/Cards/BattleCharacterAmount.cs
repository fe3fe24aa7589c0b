using Fenrook.Battle.Characters;

namespace Fenrook.Battle.Cards;

/// <summary>One squad of a side's field state: its character config and how many it has now.</summary>
public readonly record struct BattleCharacterAmount(IBattleCharacterConfig? Character, int Amount);
