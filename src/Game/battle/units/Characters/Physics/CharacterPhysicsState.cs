/*
 * Names the physics states a character can report; the phased controller uses only Idle and Dead.
 */
namespace Fenrook.Battle.Characters.Physics;

public enum CharacterPhysicsState
{
    Idle = 0,
    Pushed = 1,
    Ragdoll = 2,
    GettingUp = 3,
    ReturningToPosition = 4,
    Dead = 5,
}
