/*
 * Shows a path as balls that flow from its start to its end and wrap round. Awake builds the
 * balls, the controller supplies points through SetTrajectory, and Update advances the offsets and
 * redraws while the view is visible. Appear and Disappear set the visible flag, cancel any running
 * fade, and either jump to the end state or start a new fade. The other half of the class does the
 * drawing and fading, using the fields declared here.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>A row of balls flowing along the start of a sampled path, sized and faded by a curve.</summary>
public sealed partial class TrajectoryView : Component
{
    public const float FadeDuration = 0.3f;

    /// <summary>
    /// Sets how finely the path is sampled: 8 balls ask the controller for 24 points.
    /// </summary>
    public const int PointsPerBall = 3;

    private static readonly int BaseColorProperty = Shader.PropertyToId("_BaseColor");

    private readonly List<Transform> _balls = [];
    private readonly List<Material> _ballMaterials = [];
    private readonly List<Color> _ballBaseColors = [];
    private readonly List<float> _ballOffsets = [];
    private ObjectTemplate? _ballPrefab;
    private AnimationCurve _controlCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
    private bool _scale = true;
    private bool _fade = true;
    private int _ballCount = 8;
    private float _flowSpeed = 0.5f;
    private float _maxDistance = 5f;
    private Vector3[]? _trajectoryPoints;
    private CancellationTokenSource? _fadeCts;
    private float _currentAnimationProgress = 1f;
    private bool _isVisible;
    /// <summary>
    /// The count the balls were last built for; Update rebuilds them when it differs from the
    /// wanted one.
    /// </summary>
    private int _lastBallCount;
    private Vector3 _initialScale = Vector3.One;
    private bool _loaded;

    /// <summary>Horizontal distance that the path covers.</summary>
    public float MaxDistance => _maxDistance;

    public int TrajectoryPointCount => _ballCount * PointsPerBall;

    public bool IsVisible => _isVisible;

    public float AnimationProgress => _currentAnimationProgress;

    public IReadOnlyList<Transform> Balls => _balls;

    public IReadOnlyList<Material> BallMaterials => _ballMaterials;

    public IReadOnlyList<float> BallOffsets => _ballOffsets;

    /// <summary>Sets the authored fields (the scene builder's part); a null curve keeps the default line.</summary>
    public void Author(ObjectTemplate ballPrefab, AnimationCurve? controlCurve = null, bool scale = true, bool fade = true, int ballCount = 8, float flowSpeed = 0.5f, float maxDistance = 5f)
    {
        _ballPrefab = ballPrefab;
        _controlCurve = controlCurve ?? _controlCurve;
        _scale = scale;
        _fade = fade;
        // A negative count becomes 0, which asks for no points and draws nothing.
        _ballCount = Math.Max(0, ballCount);
        _flowSpeed = flowSpeed;
        _maxDistance = maxDistance;
        // Before Awake the fields are only stored and Awake builds from them; afterwards the build
        // has to be repeated here.
        if (_loaded)
        {
            Load();
        }
    }

    /// <summary>Keeps the array (the controller's) and places the balls along it.</summary>
    public void SetTrajectory(Vector3[] points)
    {
        _trajectoryPoints = points;
        UpdateBalls();
    }

    public void Appear(bool instantly)
    {
        // A fade-out still running would otherwise lower the progress and finally switch the
        // object off again.
        CancelFade();
        SceneObject.SetActive(true);
        _isVisible = true;
        SetBallsActive();
        if (instantly)
        {
            _currentAnimationProgress = 1f;
            UpdateBalls();
            return;
        }

        _initialScale = TemplateScale();
        _fadeCts = new CancellationTokenSource();
        // Runs up to its first wait within this call, so the balls are redrawn with the fade's
        // first step before Appear returns.
        AnimateAsync(0f, 1f, _fadeCts.Token).Forget();
    }

    public void Disappear(bool instantly)
    {
        CancelFade();
        // Cleared at once, even for a slow fade: Update stops moving the balls, while the fade
        // keeps redrawing them where they stand.
        _isVisible = false;
        if (instantly)
        {
            _currentAnimationProgress = 0f;
            UpdateBalls();
            SceneObject.SetActive(false);
            return;
        }

        _fadeCts = new CancellationTokenSource();
        FadeOutAsync(_fadeCts.Token).Forget();
    }

    /// <summary>The point at place t (0 start, 1 end) along the samples.</summary>
    public Vector3 GetPositionAlongTrajectory(float t)
    {
        // Needs points to be set and t not below 0. With 24 points, t = 0.5 gives f = 11.5,
        // halfway between points 11 and 12; t = 1 has no following point, so the last one is
        // returned.
        var points = _trajectoryPoints!;
        int m = points.Length - 1;
        float f = m * t;
        int i = (int)MathF.Floor(f);
        return i < m ? points[i] + (Math.Clamp(f - i, 0f, 1f) * (points[i + 1] - points[i])) : points[m];
    }

    protected override void Awake()
    {
        _loaded = true;
        Load();
    }

    protected override void Update()
    {
        // Runs before the visibility check, so a hidden view also gets its balls rebuilt.
        if (_ballCount != _lastBallCount)
        {
            _lastBallCount = _ballCount;
            RebuildBalls();
        }

        if (!_isVisible || _trajectoryPoints is null || _trajectoryPoints.Length < 2)
        {
            return;
        }

        float step = _flowSpeed * Time.DeltaTime;
        for (int i = 0; i < _ballOffsets.Count; i++)
        {
            float t = _ballOffsets[i] + step;
            // Subtracting 1 instead of resetting to 0 keeps the spacing: 0.99 plus a step of 0.03
            // becomes 0.02.
            _ballOffsets[i] = t >= 1f ? t - 1f : t;
        }

        UpdateBalls();
    }

    protected override void OnDestroy()
    {
        // Stops the fade first, so it does not go on to write to materials destroyed below.
        CancelFade();
        foreach (var material in _ballMaterials)
        {
            if (material.IsAlive())
            {
                Destroy(material);
            }
        }
    }
}
