using System.Numerics;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>
/// The bot's aiming source: at <see cref="Init"/> it plans the values that put the shot on a player
/// squad, then swings its reported values onto the plan over the aim duration and completes.
/// </summary>
public sealed partial class EnemyAimingInput : IAimingInput
{
    private const float OutBackOvershoot = 1.70158f;
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    // Shared by every bot input and kept across battles, so the Cycle strategy goes on where it left off.
    private static int _cycleIndex;

    private readonly EnemyAimingInputConfig _config;
    private readonly IAimingSquadService _squadService;
    private IAimingSquad? _currentSquad;
    private Vector2 _calculatedAnglePercentage;
    private Vector2 _startingAnglePercentage;
    private Vector2 _targetAnglePercentage;
    private float _elapsedTime;
    private bool _isInitialized;

    public EnemyAimingInput(EnemyAimingInputConfig config, IAimingSquadService squadService)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
    }

    public event Action? AimStarted;

    public event Action? AimCompleted;

    // The bot never cancels; the event is part of the contract.
    public event Action? AimCancelled
    {
        add { }
        remove { }
    }

    /// <summary>The planned values of the running (or last) aim.</summary>
    public Vector2 TargetAnglePercentage => _targetAnglePercentage;

    public bool IsRunning => _isInitialized;

    internal static int CycleIndex
    {
        get => _cycleIndex;
        set => _cycleIndex = value;
    }

    public void SetCurrentSquad(IAimingSquad? squad) => _currentSquad = squad;

    public void Init()
    {
        _elapsedTime = 0f;
        _isInitialized = true;
        _startingAnglePercentage = Middle;

        // Reported values start afresh, so nothing of the previous aim can be fired.
        _calculatedAnglePercentage = Middle;
        var target = GetPlayerSquadTarget();
        if (target is null)
        {
            ConsoleLog.Warning("[EnemyAimingInput] No target squad: aiming at the middle.");
            _targetAnglePercentage = Middle;
        }
        else
        {
            _targetAnglePercentage = CalculateAngleToTarget(target);
        }

        AimStarted?.Invoke();
    }

    public void Update()
    {
        if (!_isInitialized)
        {
            return;
        }

        _elapsedTime += Time.DeltaTime;
        if (_config.AimDuration <= 0f || _elapsedTime >= _config.AimDuration)
        {
            _isInitialized = false;

            // The completion is read in this same frame: it must see the plan, not a late tick's swing.
            _calculatedAnglePercentage = _targetAnglePercentage;
            AimCompleted?.Invoke();
        }
    }

    public Vector2 GetCurrentAnglePercentage()
    {
        if (!_isInitialized)
        {
            return _calculatedAnglePercentage;
        }

        float u = _config.AimDuration > 0f ? Math.Clamp(_elapsedTime / _config.AimDuration, 0f, 1f) : 1f;
        float e = Math.Clamp(OutBack(u), 0f, 1f);
        _calculatedAnglePercentage = _startingAnglePercentage + ((_targetAnglePercentage - _startingAnglePercentage) * e);
        return _calculatedAnglePercentage;
    }

    /// <summary>Penner's out-back ease.</summary>
    internal static float OutBack(float u)
    {
        const float s = OutBackOvershoot;
        float k = u - 1f;
        return 1f + ((s + 1f) * k * k * k) + (s * k * k);
    }

    /// <summary>Seconds until a flight from height h with vertical speed vy falls to height 0.</summary>
    internal static float CalculateFlightTimeToGround(float h, float vy, float g)
    {
        if (g <= 0f)
        {
            return 2f;
        }

        if (h <= 0f && vy <= 0f)
        {
            return 0.1f;
        }

        float k = g / 2f;
        float disc = (vy * vy) + (4f * k * h);
        if (disc < 0f)
        {
            return 1f;
        }

        float root = MathF.Sqrt(disc);
        float t = MathF.Max((vy + root) / (2f * k), (vy - root) / (2f * k));
        return t <= 0f ? 1f : t;
    }
}
