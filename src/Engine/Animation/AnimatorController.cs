namespace Fenrook.Engine;

/// <summary>
/// The shared description of an animator's behaviour: its parameters, states (the first added
/// is the default) and transitions. Built in code and shared by every animator that uses it;
/// change it before animators bind to it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorStateTransition> _anyStateTransitions = [];
    private readonly Dictionary<int, AnimatorParameter> _parametersById = [];
    private readonly Dictionary<int, AnimatorState> _statesById = [];
    private AnimatorState? _defaultState;

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Tried first, from whatever state plays.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator starts in: the first added unless set to another of this controller's states.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !_states.Contains(value))
            {
                throw new ArgumentException($"\"{value.Name}\" is not a state of the controller \"{Name}\".", nameof(value));
            }

            _defaultState = value;
            Version++;
        }
    }

    /// <summary>Bumped by every change, so animators know to bind again.</summary>
    internal int Version { get; private set; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int id = Animator.NameToId(name);
        if (_parametersById.ContainsKey(id))
        {
            throw new ArgumentException($"The controller already has a parameter \"{name}\".", nameof(name));
        }

        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _parametersById.Add(id, p);
        Version++;
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        int id = Animator.NameToId(name);
        if (_statesById.ContainsKey(id))
        {
            throw new ArgumentException($"The controller already has a state \"{name}\".", nameof(name));
        }

        var state = new AnimatorState(this, name, clip, _states.Count);
        _states.Add(state);
        _statesById.Add(id, state);
        _defaultState ??= state;
        Version++;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!ReferenceEquals(destination.Owner, this))
        {
            throw new ArgumentException($"\"{destination.Name}\" belongs to another controller.", nameof(destination));
        }

        var t = new AnimatorStateTransition(destination);
        _anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int id) => _statesById.GetValueOrDefault(id);

    public AnimatorState? FindState(string name) => FindState(Animator.NameToId(name));

    public AnimatorParameter? FindParameter(int id) => _parametersById.GetValueOrDefault(id);
}
