using Fenrook.Battle.Characters;

namespace Fenrook.Battle.Cards;

/// <summary>One squad of a side's field state: its character and how many of them stand.</summary>
public readonly record struct CharacterAmount(CharacterConfig? Character, int Amount);
