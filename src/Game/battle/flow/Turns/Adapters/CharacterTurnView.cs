/*
 * Forwards a fighter's state checks, teleport and shooting effects to one Character, which stays
 * reachable so SquadTurnView can unwrap it for removal.
 */
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Engine;

namespace Fenrook.Battle;

/// <summary>A fighter as the turns use it.</summary>
public sealed class CharacterTurnView(Character character) : IBattleCharacter
{
    public Character Character { get; } = character ?? throw new ArgumentNullException(nameof(character));

    /// <summary>
    /// A missing pivot fails at this read, because the interface promises a Transform and a null
    /// would only surface later in the caller.
    /// </summary>
    public Transform ShootPivot => Character.ShootPivot ?? throw new InvalidOperationException("The character has no shoot pivot.");

    public bool IsAtInitialPosition => Character.IsAtInitialPosition();

    public bool IsInAnyPhysicsState(CharacterPhysicsState[] states) => Character.IsInAnyPhysicsState(states);

    public void ForceTeleportToInitialPosition() => Character.ForceTeleportToInitialPosition();

    public void PlayShootEffect() => Character.PlayShootEffect();

    public void DelayStopAiming() => Character.DelayStopAiming();
}
