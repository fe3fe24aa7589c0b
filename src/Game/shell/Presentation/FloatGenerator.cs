namespace Fenrook.Presentation;

/// <summary>
/// A number that moves across a range over time: linearly or along a sine, once, back and forth,
/// restarting, or without bounds. A relative range is centred on the value it starts from. A
/// duration of 0 or less (or not a number) completes at once: the number rests at the end point.
/// </summary>
public sealed class FloatGenerator
{
    /// <summary>2π as the system writes it.</summary>
    private const float TwoPi = 6.2831855f;

    private float _cur0;
    private int _direction = 1;
    private float _linearSpeed;
    private float _waveTimer;
    private float _waveAverage;
    private float _waveAmplitude;
    private float _waveFrequency;

    public enum ChangeType
    {
        Linear = 0,
        Wave = 1,
    }

    public enum CycleType
    {
        Once = 0,
        PingPong = 1,
        Repeat = 2,
        Unbound = 3,
    }

    public bool Relative { get; set; }

    public ChangeType Change { get; set; } = ChangeType.Linear;

    public CycleType Cycle { get; set; } = CycleType.Repeat;

    /// <summary>Width of the range when <see cref="Relative"/>.</summary>
    public float Amplitude { get; set; }

    public float StartPoint { get; set; }

    public float EndPoint { get; set; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; }

    public float Number { get; private set; }

    /// <summary>+1 forward, -1 backward, 0 stopped.</summary>
    public int Direction => _direction;

    /// <summary>amplitude × sin(2π × frequency × time + phase).</summary>
    public static float WaveSin(float time, float phase, float amplitude, float frequency) =>
        amplitude * MathF.Sin((TwoPi * frequency * time) + phase);

    /// <summary>Prepares a pass from the property's current value.</summary>
    public void Init(float current)
    {
        if (Relative)
        {
            _cur0 = current;
            StartPoint = current - (Amplitude * 0.5f);
            EndPoint = current + (Amplitude * 0.5f);
        }

        _direction = 1;
        switch (Change)
        {
            case ChangeType.Linear:
                InitLinear();
                break;
            case ChangeType.Wave:
                InitWave();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Change), Change, "Unknown change type.");
        }

        if (!(Duration > 0f))
        {
            // Nothing to spread over time: the pass is over before it starts.
            Number = EndPoint;
            _direction = 0;
        }
    }

    public void InitLinear()
    {
        Number = StartPoint;
        _linearSpeed = Duration > 0f ? (EndPoint - StartPoint) / Duration : 0f;
    }

    public void InitWave()
    {
        _waveTimer = 0f;
        _waveAverage = (StartPoint + EndPoint) * 0.5f;
        _waveAmplitude = (EndPoint - StartPoint) * 0.5f;
        _waveFrequency = Duration > 0f ? 2f / Duration : 0f;
    }

    /// <summary>One step of delta seconds; the bounds are tested before the step.</summary>
    public void Advance(float delta)
    {
        DirectionUpdate(delta);
        if (_direction == 0)
        {
            return;
        }

        switch (Change)
        {
            case ChangeType.Linear:
                LinearUpdate(delta);
                break;
            case ChangeType.Wave:
                WaveUpdate(delta);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Change), Change, "Unknown change type.");
        }
    }

    public void DirectionUpdate(float delta)
    {
        _ = delta;
        switch (Cycle)
        {
            case CycleType.Once:
                if (Number > EndPoint)
                {
                    Number = EndPoint;
                    _direction = 0;
                }

                break;
            case CycleType.PingPong:
                if (_direction > 0 && Number > EndPoint)
                {
                    _direction = -1;
                }
                else if (_direction < 0 && Number < StartPoint)
                {
                    _direction = 1;
                }

                break;
            case CycleType.Repeat:
                if (Number > EndPoint)
                {
                    Init(_cur0);
                }

                break;
            case CycleType.Unbound:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Cycle), Cycle, "Unknown cycle type.");
        }
    }

    public void LinearUpdate(float delta) => Number += _linearSpeed * delta * _direction;

    public void WaveUpdate(float delta)
    {
        _waveTimer += _direction * delta;
        Number = _waveAverage + (_waveAmplitude * MathF.Sin(_waveTimer * _waveFrequency * TwoPi));
    }
}
