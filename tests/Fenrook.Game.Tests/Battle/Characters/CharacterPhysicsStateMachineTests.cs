/*
 * Pins the order of the callbacks CharacterPhysicsStateMachine makes as it changes state. Recorder
 * handlers and a StateChanged subscriber write to one shared list, and the tests compare the whole
 * list, so an extra, missing or misplaced call fails. Handlers are registered before
 * SetInitialState, and later switches start from that state.
 */
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Characters.Physics.States;
using Fenrook.Battle.Damage;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class CharacterPhysicsStateMachineTests
{
    /// <summary>
    /// The onEnter action runs after the "enter" line is logged, so whatever it sets off appears
    /// below that line.
    /// </summary>
    private sealed class Recorder(CharacterPhysicsState state, List<string> log, Action? onEnter = null) : ICharacterPhysicsStateHandler
    {
        public CharacterPhysicsState StateType => state;

        public void Enter()
        {
            log.Add($"enter {state}");
            onEnter?.Invoke();
        }

        public void Exit() => log.Add($"exit {state}");

        public void Tick(float deltaTime) => log.Add($"tick {state}");

        public void ProcessDamage(DamageInfo damageInfo) => log.Add($"hit {state}");
    }

    [Fact]
    public void Switching_to_the_current_or_an_unregistered_state_does_nothing_and_the_initial_state_raises_no_event()
    {
        var log = new List<string>();
        var machine = new CharacterPhysicsStateMachine();
        Assert.Equal(CharacterPhysicsState.Idle, machine.CurrentState);
        // With no handler registered yet, a tick and a hit must pass without an exception.
        machine.Tick(0.1f);
        machine.ProcessDamage(default);
        // Subscribed before SetInitialState, so the list would show an event for the initial state
        // if there were one.
        machine.StateChanged += s => log.Add($"event {s}");
        machine.RegisterState(new Recorder(CharacterPhysicsState.Idle, log));
        machine.RegisterState(new Recorder(CharacterPhysicsState.Pushed, log));
        machine.SetInitialState(CharacterPhysicsState.Idle);
        machine.SwitchState(CharacterPhysicsState.Idle);
        // Dead has no handler here. The refused switch must not even exit Idle, hence the single
        // "exit Idle" in the list.
        machine.SwitchState(CharacterPhysicsState.Dead);
        machine.SwitchState(CharacterPhysicsState.Pushed);
        machine.Tick(0.1f);
        machine.ProcessDamage(default);
        Assert.Equal(["enter Idle", "exit Idle", "enter Pushed", "event Pushed", "tick Pushed", "hit Pushed"], log);
        Assert.True(machine.IsInActivePhysicsState);
    }

    [Fact]
    public void A_switch_inside_an_enter_runs_first_and_the_outer_event_comes_last()
    {
        var log = new List<string>();
        var machine = new CharacterPhysicsStateMachine();
        machine.StateChanged += s => log.Add($"event {s}");
        machine.RegisterState(new Recorder(CharacterPhysicsState.Idle, log));
        machine.RegisterState(new Recorder(CharacterPhysicsState.ReturningToPosition, log, () => machine.SwitchState(CharacterPhysicsState.Idle)));
        machine.SetInitialState(CharacterPhysicsState.Idle);
        machine.SwitchState(CharacterPhysicsState.ReturningToPosition);
        // The inner switch finishes, event included, before the outer Enter returns. The last
        // event therefore names ReturningToPosition although the machine is already back in Idle.
        Assert.Equal(["enter Idle", "exit Idle", "enter ReturningToPosition", "exit ReturningToPosition", "enter Idle", "event Idle", "event ReturningToPosition"], log);
        Assert.Equal(CharacterPhysicsState.Idle, machine.CurrentState);
    }
}
