namespace Fenrook.Engine;

/// <summary>
/// The engine's clock. Scaled time drives the fixed steps; one frame's delta is capped so that a
/// hitch does not turn into an avalanche of physics steps.
/// </summary>
public sealed class EngineTime
{
    private const double Epsilon = 1e-9;
    private double _time;
    private double _unscaledTime;
    private double _realtime;
    private double _fixedTime;
    private float _timeScale = 1f;
    private float _deltaTime;
    private float _unscaledDeltaTime;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>The length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Positive(value);
    }

    /// <summary>The most scaled time one frame may advance.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = Positive(value);
    }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled delta of this frame; the fixed delta while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Scaled time at the start of this frame; the fixed time while a fixed step runs.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;

    public float FixedTime => (float)_fixedTime;

    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Real seconds since the engine started, uncapped and unscaled.</summary>
    public float RealtimeSinceStartup => (float)_realtime;

    public double RealtimeSinceStartupAsDouble => _realtime;

    public int FrameCount { get; private set; }

    /// <summary>Fixed steps begun since start; during a step, that step's number.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Advances the clock by one frame and returns how many fixed steps it owes.</summary>
    internal int BeginFrame(float rawDelta)
    {
        if (rawDelta < 0f || float.IsNaN(rawDelta))
        {
            rawDelta = 0f;
        }

        _realtime += rawDelta;
        _unscaledDeltaTime = rawDelta;
        _unscaledTime += rawDelta;
        _deltaTime = MathF.Min(rawDelta * _timeScale, MaximumDeltaTime);
        _time += _deltaTime;

        // Never owe more than the cap: time beyond it is dropped, not caught up later.
        double cap = MaximumDeltaTime;
        if (_time - _fixedTime > cap + FixedDeltaTime)
        {
            _fixedTime = _time - cap;
        }

        int steps = 0;
        double step = FixedDeltaTime;
        double next = _fixedTime + step;
        while (next <= _time + Epsilon)
        {
            steps++;
            next += step;
        }

        return steps;
    }

    // A step of zero would owe endless fixed steps; a negative cap would run the clock backwards.
    private static float Positive(float value, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds.");

    internal void BeginFixedStep()
    {
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void EndFrame() => FrameCount++;
}
