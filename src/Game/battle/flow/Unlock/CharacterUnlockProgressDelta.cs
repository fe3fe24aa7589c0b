namespace Fenrook.Battle.Characters.Unlock;

/// <summary>One character's progress before and after a won battle; the empty change has no character.</summary>
public readonly record struct CharacterUnlockProgressDelta(CharacterConfig? Character, int PreviousProgress, int CurrentProgress);
