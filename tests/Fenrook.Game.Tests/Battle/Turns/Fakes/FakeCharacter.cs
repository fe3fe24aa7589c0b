/*
 * Gives tests a character whose physics state and position flag are set by hand, while effect,
 * teleport and stop-aiming calls are only counted.
 */
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeCharacter : IBattleCharacter
{
    public FakeCharacter(string name = "fighter")
    {
        Name = name;
        // The pivot belongs to a scene object created for this character, so each has its own
        // transform.
        ShootPivot = new SceneObject(name + " pivot").Transform;
    }

    public string Name { get; }

    public Transform ShootPivot { get; }

    public CharacterPhysicsState State { get; set; } = CharacterPhysicsState.Idle;

    public bool IsAtInitialPosition { get; set; } = true;

    public int Teleports { get; private set; }

    public int ShootEffects { get; private set; }

    public int StopAimingCalls { get; private set; }

    /// <summary>
    /// An empty list of states gives false.
    /// </summary>
    public bool IsInAnyPhysicsState(CharacterPhysicsState[] states) => Array.IndexOf(states, State) >= 0;

    public void ForceTeleportToInitialPosition()
    {
        Teleports++;
        // Lets code that waits for the return see the character as home at once.
        IsAtInitialPosition = true;
    }

    public void PlayShootEffect() => ShootEffects++;

    public void DelayStopAiming() => StopAimingCalls++;
}
