/*
 * Names the calls through which CharacterPhysicsStateMachine runs one state.
 */
using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Characters.Physics.States;

public interface ICharacterPhysicsStateHandler
{
    CharacterPhysicsState StateType { get; }

    void Enter();

    void Exit();

    void Tick(float deltaTime);

    void ProcessDamage(DamageInfo damageInfo);
}
