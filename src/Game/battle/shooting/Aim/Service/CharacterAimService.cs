/*
 * Holds the aim's state and ties it to one input source at a time. Select a squad first, then
 * enable aiming: Bind captures the centre's rotation and subscribes to the source, whose events
 * start, complete or cancel the aim while LateTick updates it in between. GetAimingResult reports
 * the outcome. Disable aiming before clearing the squad, because a cancel needs the squad to ease
 * its characters and restore its centre.
 */
using System.Numerics;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle.CharacterAim;

/// <summary>
/// Where an aim becomes a shot direction: turns the bound source's two values into angles every
/// late tick, poses the squad, pans its centre, draws the preview and the read-out for the player,
/// and stores the aim direction on the squad when the aim completes.
/// </summary>
public sealed partial class CharacterAimService : ILateTickable, IDisposable, IPlayerShotCount
{
    private static readonly Color TutorialRetryColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color TutorialSnapColor = new(0f, 1f, 0f, 1f);

    private readonly TrajectoryController _trajectoryController;
    private readonly IAimingSquadService _squadService;
    private readonly IFenrookLogger _logger;
    private readonly InputABService _inputABService;
    private readonly IAimingLevelSource _levelSelectionService;
    /// <summary>
    /// The three delegates are made once in the constructor, so each bind and unbind adds and
    /// removes the same instances.
    /// </summary>
    private readonly Action _aimStartedHandler;
    private readonly Action _aimCompletedHandler;
    private readonly Action _aimCancelledHandler;
    private IAimingSquad? _activeSquad;
    private IAimingDataProvider? _aimingDataProvider;
    private bool _isAiming;
    private Quaternion _originalCenterRotation = Quaternion.Identity;
    /// <summary>
    /// Set by whichever enable method was called last; it gates the preview, the angle bar and the
    /// tutorial drawing.
    /// </summary>
    private bool _trajectoryEnabled;
    private float _lastHorizontalAngle;
    private float _lastVerticalAngle;
    /// <summary>
    /// Completed player shots since the last reset, used as the index into the level's
    /// TutorialAngles.
    /// </summary>
    private int _playerShotCount;
    private AimingResult _currentAimingResult;

    public CharacterAimService(TrajectoryController trajectoryController, IAimingSquadService squadService, InputABService inputABService, IAimingLevelSource levelSelectionService, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _trajectoryController = trajectoryController ?? throw new ArgumentNullException(nameof(trajectoryController));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _inputABService = inputABService ?? throw new ArgumentNullException(nameof(inputABService));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _logger = loggerFactory.Create<CharacterAimService>();
        _aimStartedHandler = AimingDataProvider_AimStarted;
        _aimCompletedHandler = AimingDataProvider_AimCompleted;
        _aimCancelledHandler = AimingDataProvider_AimCancelled;
        _playerShotCount = 0;
    }

    public IAimingSquad? ActiveSquad => _activeSquad;

    public IAimingSquad? LastFiringSquad { get; private set; }

    public int PlayerShotCount => _playerShotCount;

    public bool IsAiming => _isAiming;

    /// <summary>The angles of the latest late tick, in degrees.</summary>
    public (float Horizontal, float Vertical) LastAngles => (_lastHorizontalAngle, _lastVerticalAngle);

    /// <summary>The centre's rotation when the source was bound; the shot is turned by it.</summary>
    public Quaternion OriginalCenterRotation => _originalCenterRotation;

    /// <summary>
    /// Only stores the squad; its centre's rotation is not read until Bind, so call this before
    /// enabling.
    /// </summary>
    public void SelectSquad(IAimingSquad? squad) => _activeSquad = squad;

    public void EnableSquadAiming(IAimingDataProvider provider)
    {
        _trajectoryEnabled = true;
        Bind(provider);
        // Comes after Bind because the tutorial path is turned by the rotation captured there.
        ShowTutorialIfAvailable();
    }

    public void EnableSquadAimingWithoutTrajectory(IAimingInput input)
    {
        _trajectoryEnabled = false;
        Bind(input);
    }

    public void DisableSquadAiming()
    {
        // With no source bound there is nothing to undo, so repeated calls and a later Dispose do
        // nothing.
        if (_aimingDataProvider is null)
        {
            return;
        }

        _aimingDataProvider.AimStarted -= _aimStartedHandler;
        _aimingDataProvider.AimCompleted -= _aimCompletedHandler;
        _aimingDataProvider.AimCancelled -= _aimCancelledHandler;
        // An aim that has already completed is not cancelled, so its result can still be read
        // after unbinding.
        if (_isAiming)
        {
            CancelAiming();
        }

        _aimingDataProvider = null;
    }

    public AimingResult GetAimingResult() => _currentAimingResult;

    /// <summary>
    /// The source and the squad stay bound, so the source's next AimStarted opens a new attempt at
    /// the same shot.
    /// </summary>
    public void ResetAimingForTutorialRetry()
    {
        _currentAimingResult = AimingResult.None;
        _isAiming = false;
    }

    public void ClearActiveSquad() => _activeSquad = null;

    public void ResetPlayerShotCount() => _playerShotCount = 0;

    public void LateTick()
    {
        if (!_isAiming)
        {
            return;
        }

        // An aim can start without a squad, or lose it midway; the error then repeats each late
        // tick until the aim ends or a squad is selected.
        if (_activeSquad is null)
        {
            _logger.LogError("Tick: _activeSquad is null, cannot update trajectory");
            return;
        }

        UpdateSquadAiming();
        if (_trajectoryEnabled)
        {
            UpdateTrajectory();
        }
    }

    public void Dispose() => DisableSquadAiming();

    private void Bind(IAimingDataProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        // Drops the previous source, so its events no longer reach this service. It must come
        // before the capture below: cancelling a running aim writes the old rotation back to the
        // centre, which would otherwise still be panned when it is read.
        DisableSquadAiming();
        if (_activeSquad is not null)
        {
            _originalCenterRotation = _activeSquad.CenterTransform.Rotation;
            // Pans to the middle of the range before any input arrives: 0 degrees for -15 to 15,
            // but 5 for -10 to 20.
            UpdateCenterTransformRotation(0.5f);
        }

        _aimingDataProvider = provider;
        // Set after the unbinding above, which may have left Cancelled, so the new aim starts with
        // no result.
        _currentAimingResult = AimingResult.None;
        provider.AimStarted += _aimStartedHandler;
        provider.AimCompleted += _aimCompletedHandler;
        provider.AimCancelled += _aimCancelledHandler;
    }

    private void AimingDataProvider_AimStarted() => StartAiming();

    private void AimingDataProvider_AimCompleted() => ProcessAimingCompletion();

    private void AimingDataProvider_AimCancelled() => CancelAiming();
}
