using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Rope;

/// <summary>
/// A rope between two transforms: a chain of points moved by Verlet integration every physics step
/// (damping, gravity, a travelling wave and noise across the rope), held at its segment length by
/// distance passes, both ends pinned, drawn by a line renderer. It starts as a sagging helix with
/// the ends' velocities, so a rope fired with a projectile trails and whips behind it.
/// </summary>
public sealed partial class VerletRope : Component
{
    private const float Bound = 0.00001f;

    private int _segmentCount = 30;
    private float _gravity = 9.81f;
    private int _constraintIterations = 5;
    private float _damping = 0.99f;
    private float _initialSagAmount = 2f;
    private bool _lock2D = true;
    private float _turbulenceStrength = 5f;
    private float _turbulenceFrequency = 2f;
    private float _waveAmplitude = 0.3f;
    private float _waveSpeed = 3f;
    private float _waveFrequency = 2f;
    private float _disturbanceRampUpTime = 0.5f;
    private Material? _lineMaterial;
    private float _lineWidth = 0.05f;
    private Color _lineColor = new(0.4f, 0.25f, 0.1f, 1f);

    private LineRenderer? _lineRenderer;
    private Vector3[] _points = [];
    private Vector3[] _previousPoints = [];
    private float _segmentLength;
    private float _lockedZ;
    private float _timeAccumulator;
    private float[] _segmentPhases = [];
    private bool _disturbanceEnabled = true;
    private bool _isFadingOut;
    private float _fadeOutDuration;
    private float _fadeOutTimer;
    private Transform? _startPoint;
    private Transform? _endPoint;
    private float _currentMaxLength;

    /// <summary>Number of rope points, at least 2.</summary>
    public int SegmentCount
    {
        get => _segmentCount;
        set => _segmentCount = Math.Max(2, value);
    }

    public float Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    public int ConstraintIterations
    {
        get => _constraintIterations;
        set => _constraintIterations = Math.Max(0, value);
    }

    public float Damping
    {
        get => _damping;
        set => _damping = value;
    }

    /// <summary>Authored sag; the initial shape uses the fixed sag factor 0.5.</summary>
    public float InitialSagAmount
    {
        get => _initialSagAmount;
        set => _initialSagAmount = value;
    }

    /// <summary>Keeps the rope in the plane z = the end's z at initialisation.</summary>
    public bool Lock2D
    {
        get => _lock2D;
        set => _lock2D = value;
    }

    public float TurbulenceStrength
    {
        get => _turbulenceStrength;
        set => _turbulenceStrength = value;
    }

    public float TurbulenceFrequency
    {
        get => _turbulenceFrequency;
        set => _turbulenceFrequency = value;
    }

    public float WaveAmplitude
    {
        get => _waveAmplitude;
        set => _waveAmplitude = value;
    }

    public float WaveSpeed
    {
        get => _waveSpeed;
        set => _waveSpeed = value;
    }

    public float WaveFrequency
    {
        get => _waveFrequency;
        set => _waveFrequency = value;
    }

    public float DisturbanceRampUpTime
    {
        get => _disturbanceRampUpTime;
        set => _disturbanceRampUpTime = value;
    }

    public Material? LineMaterial
    {
        get => _lineMaterial;
        set => _lineMaterial = value;
    }

    public float LineWidth
    {
        get => _lineWidth;
        set => _lineWidth = value;
    }

    public Color LineColor
    {
        get => _lineColor;
        set => _lineColor = value;
    }

    /// <summary>The rope's points in world space (empty before initialisation).</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    public float SegmentLength => _segmentLength;

    public bool IsInitialized => _points.Length > 0;

    /// <summary>The disturbance factor of the last step (0 to 1).</summary>
    public float LastDisturbanceFactor { get; private set; }

    public void Initialize(Transform startPoint, Transform endPoint, float initialLength)
    {
        ArgumentNullException.ThrowIfNull(startPoint);
        ArgumentNullException.ThrowIfNull(endPoint);
        _startPoint = startPoint;
        _endPoint = endPoint;
        _currentMaxLength = initialLength;
        _lockedZ = endPoint.Position.Z;
        _lineRenderer = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        SetupLineRenderer();
        InitializeVerletPoints();
    }

    public void Tighten(float amount) => SetLength(MathF.Max(_currentMaxLength - amount, 1f));

    public void Untighten(float amount) => SetLength(_currentMaxLength + amount);

    public void SetMaxLength(float length) => SetLength(length);

    public float GetCurrentLength()
    {
        if (_points.Length < 2)
        {
            return 0f;
        }

        float sum = 0f;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            sum += Vector3.Distance(_points[i], _points[i + 1]);
        }

        return sum;
    }

    public void SetDisturbanceEnabled(bool enabled)
    {
        _disturbanceEnabled = enabled;
        _isFadingOut = false;
    }

    public void FadeOutDisturbance(float duration)
    {
        if (!_disturbanceEnabled)
        {
            return;
        }

        _fadeOutDuration = duration;
        _isFadingOut = true;
        _fadeOutTimer = 0f;
    }

    protected override void FixedUpdate() => StepRope(Time.FixedDeltaTime);

    /// <summary>One physics step of the rope: simulate, constrain, hand the points to the line. Nothing before initialisation.</summary>
    public void StepRope(float dt)
    {
        if (_points.Length == 0)
        {
            return;
        }

        _timeAccumulator += dt;
        SimulateVerlet(dt);
        for (int i = 0; i < _constraintIterations; i++)
        {
            ApplyConstraints();
        }

        if (_lineRenderer.IsAlive())
        {
            _lineRenderer.PositionCount = _points.Length;
            _lineRenderer.SetPositions(_points);
        }
    }

    private void SetLength(float length)
    {
        _currentMaxLength = length;
        _segmentLength = _points.Length > 1 ? length / (_points.Length - 1) : length / Math.Max(_segmentCount - 1, 1);
    }

    private void SetupLineRenderer()
    {
        var line = _lineRenderer!;
        line.PositionCount = _segmentCount;
        line.StartWidth = _lineWidth;
        line.EndWidth = _lineWidth;
        line.UseWorldSpace = true;
        if (_lineMaterial is not null)
        {
            line.SharedMaterial = _lineMaterial;
            return;
        }

        line.Material = new Material(Shader.Sprite, "Rope");
        line.StartColor = _lineColor;
        line.EndColor = _lineColor;
    }
}
