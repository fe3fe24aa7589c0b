/*
 * Lets turn code check a fighter's place and physics state, send it home, and end its shot,
 * without its view.
 */
using Fenrook.Battle.Characters.Physics;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>What the battle's turns use of one fighter.</summary>
public interface IBattleCharacter
{
    Transform ShootPivot { get; }

    bool IsAtInitialPosition { get; }

    bool IsInAnyPhysicsState(CharacterPhysicsState[] states);

    void ForceTeleportToInitialPosition();

    void PlayShootEffect();

    void DelayStopAiming();
}
