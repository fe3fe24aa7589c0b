/*
 * Decides which state an animator plays and at what time; it writes no pose itself. The animator
 * calls Reset when the controller or its version changes, queues requests between steps, and calls
 * Step once per animation step, then passes the states, their times and FadeWeight to
 * AnimatorPose. A step does one of three things: it applies the pending request, advances a
 * running cross-fade, or advances the single state and tries its transitions. A non-null _next is
 * what marks a cross-fade.
 */
namespace Fenrook.Engine;

/// <summary>
/// The state machine of one animator's base layer: the playing state and its time, the running
/// cross-fade, requests from <see cref="Animator.Play(string, int, float)"/> and
/// <see cref="Animator.CrossFade(string, float, int, float)"/> waiting for the next step, and the
/// transitions tried each step.
/// </summary>
internal sealed class AnimatorPlayback
{
    private AnimatorController? _controller;
    private AnimatorState? _current;
    /// <summary>
    /// Seconds into the clip, already scaled by the state's speed and not wrapped at the clip's
    /// end, so loops can be counted: 2.5 in a 2-second clip is normalised 1.25.
    /// </summary>
    private float _currentTime;
    private AnimatorState? _next;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;

    private RequestKind _request;
    private AnimatorState? _requestState;
    private float _requestTime;
    private float _requestFade;

    private enum RequestKind
    {
        None,
        Play,
        CrossFade,
    }

    public AnimatorState? Current => _current;

    public AnimatorState? Next => _next;

    public bool InTransition => _next is not null;

    public float CurrentTime => _currentTime;

    public float NextTime => _nextTime;

    /// <summary>
    /// _next is tested first because the fade fields keep their old numbers after a fade ends.
    /// While one runs, 0.1 elapsed of 0.4 gives 0.25.
    /// </summary>
    public float FadeWeight => _next is null ? 0f : _fadeDuration <= 0f ? 1f : EngineMath.Clamp01(_fadeElapsed / _fadeDuration);

    public void Reset(AnimatorController? controller)
    {
        _controller = controller;
        _current = controller?.DefaultState;
        _currentTime = 0f;
        _next = null;
        // A pending request is dropped because its state may belong to the controller just
        // replaced.
        _request = RequestKind.None;
        _requestState = null;
    }

    public void RequestPlay(AnimatorState state, float normalisedTime)
    {
        // Only one request is kept, so the last call before a step wins.
        _request = RequestKind.Play;
        _requestState = state;
        _requestTime = float.IsFinite(normalisedTime) ? normalisedTime : 0f;
    }

    public void RequestCrossFade(AnimatorState state, float normalisedDuration, float normalisedOffset)
    {
        _request = RequestKind.CrossFade;
        _requestState = state;
        _requestFade = float.IsFinite(normalisedDuration) ? MathF.Max(0f, normalisedDuration) : 0f;
        _requestTime = float.IsFinite(normalisedOffset) ? normalisedOffset : 0f;
    }

    public static float Normalised(AnimatorState state, float time) => time / state.Clip.Length;

    /// <summary>Advances by the animator's delta; a pending request is applied instead, so its pose shows at the requested time.</summary>
    public void Step(float delta, AnimatorParameterValues parameters)
    {
        if (_controller is null)
        {
            return;
        }

        if (_request != RequestKind.None)
        {
            ApplyRequest();
            return;
        }

        if (_current is null)
        {
            return;
        }

        // Taken before the time moves, so that exit times can be checked against the interval this
        // step covers.
        float previous = Normalised(_current, _currentTime);
        _currentTime += delta * _current.Speed;
        if (_next is not null)
        {
            _nextTime += delta * _next.Speed;
            _fadeElapsed += delta;
            // The faded-in state keeps its time when it takes over, so its clip goes on without a
            // jump. Transitions are not tried until the next step.
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _next = null;
            }

            return;
        }

        // The state's own list is searched only when no any-state transition fired, so one step
        // starts at most one transition.
        var fired = FindTransition(_controller.AnyStateTransitions, previous, parameters, anyState: true)
            ?? FindTransition(_current.Transitions, previous, parameters, anyState: false);
        if (fired is not null)
        {
            Begin(fired.Destination, 0f, fired.Duration);
        }
    }

    private void ApplyRequest()
    {
        var state = _requestState!;
        var kind = _request;
        _request = RequestKind.None;
        _requestState = null;
        float startTime = _requestTime * state.Clip.Length;
        if (kind == RequestKind.Play || _current is null)
        {
            _current = state;
            _currentTime = startTime;
            _next = null;
            return;
        }

        // A cross-fade during a cross-fade starts from the state being faded in.
        if (_next is not null)
        {
            _current = _next;
            _currentTime = _nextTime;
            _next = null;
        }

        // The fade is a share of the playing state's length at its speed: 0.25 of a 2-second clip
        // at speed 2 gives 0.25 seconds. The promotion above must come first, since it changes
        // _current.
        Begin(state, startTime, _requestFade * _current.Length);
    }

    private void Begin(AnimatorState destination, float startTime, float duration)
    {
        if (duration <= 0f)
        {
            _current = destination;
            _currentTime = startTime;
            _next = null;
            return;
        }

        _next = destination;
        _nextTime = startTime;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private AnimatorStateTransition? FindTransition(IReadOnlyList<AnimatorStateTransition> transitions, float previous, AnimatorParameterValues parameters, bool anyState)
    {
        var current = _current!;
        float now = Normalised(current, _currentTime);
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (anyState && !t.CanTransitionToSelf && ReferenceEquals(t.Destination, current))
            {
                continue;
            }

            if (t.HasExitTime && !ExitTimeReached(t.ExitTime, previous, now, current.Clip.IsLooping))
            {
                continue;
            }

            var conditions = t.Compile(_controller!);
            bool holds = true;
            for (int c = 0; c < conditions.Length && holds; c++)
            {
                holds = parameters.Holds(conditions[c].Mode, conditions[c].ParameterIndex, conditions[c].Threshold);
            }

            if (!holds)
            {
                continue;
            }

            // Triggers are cleared only once all conditions hold; clearing them while testing
            // would use up a trigger on a transition that then fails.
            for (int c = 0; c < conditions.Length; c++)
            {
                if (conditions[c].IsTrigger)
                {
                    parameters[conditions[c].ParameterIndex] = 0f;
                }
            }

            return t;
        }

        return null;
    }

    // Below 1 on a looping state the exit time comes round once per loop; otherwise it holds from the moment it is reached.
    private static bool ExitTimeReached(float exitTime, float previous, float now, bool looping)
    {
        if (now < exitTime)
        {
            return false;
        }

        if (!looping || exitTime >= 1f)
        {
            return true;
        }

        // True only when this step crosses the exit time of some loop. For 0.75, going from 1.7 to
        // 1.8 gives floor(1.05) = 1 over floor(0.95) = 0 and fires; from 1.8 to 1.9 both are 1, so
        // a condition that comes true there waits for 2.75.
        return MathF.Floor(now - exitTime) > MathF.Floor(previous - exitTime);
    }
}
