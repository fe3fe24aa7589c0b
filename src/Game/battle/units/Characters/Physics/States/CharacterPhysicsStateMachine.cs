/*
 * Keeps one handler current and runs the change from one to the next: Exit on the old, Enter on
 * the new, then StateChanged. Handlers must be registered before they can be entered.
 */
using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>One handler per state; ticks and hits go to the current one.</summary>
public sealed class CharacterPhysicsStateMachine
{
    private readonly Dictionary<CharacterPhysicsState, ICharacterPhysicsStateHandler> _states = [];
    private ICharacterPhysicsStateHandler? _currentState;

    public event Action<CharacterPhysicsState>? StateChanged;

    public CharacterPhysicsState CurrentState => _currentState?.StateType ?? CharacterPhysicsState.Idle;

    public bool IsInActivePhysicsState => CurrentState != CharacterPhysicsState.Idle;

    /// <summary>
    /// A second handler with the same StateType replaces the first.
    /// </summary>
    public void RegisterState(ICharacterPhysicsStateHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _states[handler.StateType] = handler;
    }

    /// <summary>
    /// Enters without an Exit and without raising StateChanged.
    /// </summary>
    public void SetInitialState(CharacterPhysicsState state)
    {
        if (_states.TryGetValue(state, out var handler))
        {
            _currentState = handler;
            handler.Enter();
        }
    }

    /// <summary>The new handler is current before its Enter runs, so an Enter may switch again.</summary>
    public void SwitchState(CharacterPhysicsState newState)
    {
        // Switching to the current state does nothing, so its Enter does not run twice.
        if (_currentState is not null && _currentState.StateType == newState)
        {
            return;
        }

        // An unregistered state is ignored before Exit runs, which leaves the current handler in
        // charge.
        if (!_states.TryGetValue(newState, out var handler))
        {
            return;
        }

        _currentState?.Exit();
        _currentState = handler;
        handler.Enter();
        StateChanged?.Invoke(newState);
    }

    public void Tick(float deltaTime) => _currentState?.Tick(deltaTime);

    public void ProcessDamage(DamageInfo damageInfo) => _currentState?.ProcessDamage(damageInfo);
}
