/*
 * Turns game moments into named events with a payload and a snapshot of the counters, then passes
 * them to the registered providers. Initialize must run first: it registers the three providers,
 * counts the session and starts following window focus. Tick then advances the timers, while the
 * loading and battle methods change the state that Tick and GetDefaultContext read. Counters that
 * outlast the session are written into the shared AnalyticsState; nothing here saves it to
 * storage. Dispose ends the focus subscription.
 */
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;

namespace Ostrel.Analytics;

/// <summary>
/// The one place the game reports analytics through: builds the context of every event and hands
/// the event to each provider in registration order. Keeps the play-time, session and battle
/// counters of the save state, the average frame rate and the minute-by-minute "time_event".
/// Every provider gets its own copy of the payload, and one that throws is logged without keeping
/// the event from the others. Timers add up in double precision, so long play does not drift.
/// </summary>
public sealed class AnalyticsService : IInitializable, ITickable, IDisposable
{
    private const double TimeEventPeriod = 60.0;
    private const double FpsSamplePeriod = 3.0;

    private readonly AnalyticsState _state;
    private readonly IFirebaseService _firebaseService;
    private readonly ILumenoAnalyticsService _lumenoAnalyticsService;
    private readonly IByteBrewService _byteBrewService;
    private readonly IFenrookLogger _logger;
    private readonly List<IAnalyticsProvider> _providers = new(3);
    private GameEngine? _engine;
    private bool _playTimeStarted;
    private bool _isLoading;
    private bool _isFocused;
    private double _currentSessionDuration;
    private double _fpsSampleTime;
    private int _fpsFrameCount;
    /// <summary>
    /// Stays -1, meaning no measurement yet, until three seconds of focused time have been counted.
    /// </summary>
    private int _averageFps = -1;
    private double _timeEventElapsed;
    /// <summary>
    /// The running total is kept here in double and copied to the float in the state. Added
    /// directly to a float near 1,048,576 seconds, where neighbouring values are 0.125 apart, a
    /// frame of 0.016 would be rounded away.
    /// </summary>
    private double _timeInGame;

    public AnalyticsService(GameStateService gameStateService, IFirebaseService firebaseService,
        ILumenoAnalyticsService lumenoAnalyticsService, IByteBrewService byteBrewService, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(gameStateService);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _state = gameStateService.GameState.AnalyticsState;
        _firebaseService = firebaseService ?? throw new ArgumentNullException(nameof(firebaseService));
        _lumenoAnalyticsService = lumenoAnalyticsService ?? throw new ArgumentNullException(nameof(lumenoAnalyticsService));
        _byteBrewService = byteBrewService ?? throw new ArgumentNullException(nameof(byteBrewService));
        _logger = loggerFactory.Create<AnalyticsService>();
        // Continues from the saved total, so the first tick does not overwrite earlier sessions
        // with a small number.
        _timeInGame = _state.TimeInGame;
    }

    public IReadOnlyList<IAnalyticsProvider> Providers => _providers;

    public void Initialize()
    {
        Register(_firebaseService);
        Register(_lumenoAnalyticsService);
        Register(_byteBrewService);
        _state.SessionNumber += 1;
        // A player who finished a first loading in an earlier session accrues play time at once;
        // otherwise it waits for SendLoadingEnd.
        _playTimeStarted = _state.HasCompletedFirstLoading;
        _isLoading = false;
        _engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
        // The starting focus is read directly, since the event only tells of later changes.
        _isFocused = _engine.Application.HasFocus;
        _engine.Application.FocusChanged += OnFocusChanged;
    }

    public void Tick()
    {
        // Without focus no timer or frame count moves, so time in the background is left out of
        // session length and play time alike.
        if (!_isFocused)
        {
            return;
        }

        double dt = Time.UnscaledDeltaTime;
        _fpsFrameCount += 1;
        _currentSessionDuration += dt;
        _fpsSampleTime += dt;
        if (_fpsSampleTime >= FpsSamplePeriod)
        {
            _averageFps = (int)MathF.Round(_fpsFrameCount / (float)_fpsSampleTime, MidpointRounding.ToEven);
        }

        // Loading counts towards the session duration and the frame count above, but not towards
        // play time or the minute event.
        if (!_playTimeStarted || _isLoading)
        {
            return;
        }

        _timeInGame += dt;
        _state.TimeInGame = (float)_timeInGame;
        _timeEventElapsed += dt;
        // A loop, because one long frame can cross several minutes: 59.5 seconds plus a frame of
        // 61 gives 120.5, which sends two events and carries 0.5 over.
        while (_timeEventElapsed >= TimeEventPeriod)
        {
            _timeEventElapsed -= TimeEventPeriod;
            SendEvent(AnalyticsConstants.Event_TimeEvent, [], GetDefaultContext());
        }
    }

    public void Dispose()
    {
        // The engine is null if Initialize never got that far, and then there is no subscription
        // to remove.
        if (_engine is not null)
        {
            _engine.Application.FocusChanged -= OnFocusChanged;
        }
    }

    public bool Register(IAnalyticsProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        // A provider listed twice would receive each event twice, so the second registration is
        // refused with false.
        if (_providers.Contains(provider))
        {
            _logger.Log($"Has analytics provider: {provider}");
            return false;
        }

        _providers.Add(provider);
        _logger.Log($"Register analytics provider: {provider}");
        return true;
    }

    public bool Unregister(IAnalyticsProvider provider)
    {
        if (!_providers.Remove(provider))
        {
            return false;
        }

        _logger.Log($"Analytics provider {provider} has been unregistered");
        return true;
    }

    public void SendLoadingStart()
    {
        // Pauses play time in Tick until SendLoadingEnd clears the flag.
        _isLoading = true;
        SendEvent(AnalyticsConstants.Event_LoadingStart, [], GetDefaultContext());
    }

    public void SendLoadingEnd()
    {
        _isLoading = false;
        // Runs once per save state: the flag is kept there, so later sessions start their play
        // time in Initialize.
        if (!_state.HasCompletedFirstLoading)
        {
            _state.HasCompletedFirstLoading = true;
            _playTimeStarted = true;
        }

        var data = new Dictionary<string, object> { [AnalyticsConstants.Property_TimeFromStart] = Time.UnscaledTime };
        SendEvent(AnalyticsConstants.Event_LoadingEnd, data, GetDefaultContext());
    }

    public void SendBattleStart(string configName, string prefabName, string type, string firstTurn, int battleNumber) =>
        SendEvent(AnalyticsConstants.Event_BattleStart, BattleData(configName, prefabName, type, firstTurn, battleNumber), GetDefaultContext());

    public void SendBattleFinish(string configName, string prefabName, string type, string firstTurn, int battleNumber, bool result, int shotsNumber)
    {
        // Raised before the context is built, so the event includes the battle it reports: with 4
        // completed, the finish event carries 5.
        _state.BattlesCompleted += 1;
        var data = BattleData(configName, prefabName, type, firstTurn, battleNumber);
        data[AnalyticsConstants.Property_Result] = result;
        data[AnalyticsConstants.Property_ShotsNumber] = shotsNumber;
        SendEvent(AnalyticsConstants.Event_BattleFinish, data, GetDefaultContext());
    }

    /// <summary>
    /// Stays the same until SendBattleFinish raises the count, so a battle that is never finished
    /// does not use up its number.
    /// </summary>
    public int GetNextBattleNumber() => _state.BattlesCompleted + 1;

    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Walks a snapshot, so a provider may register or unregister during the send without
        // breaking the loop; the change applies from the next event.
        foreach (var provider in _providers.ToArray())
        {
            try
            {
                // The copy is shallow: a provider can add or remove entries unseen by the others,
                // but a mutable object stored as a value would still be shared.
                provider.SendEvent(name, new Dictionary<string, object>(data), ctx);
            }
            catch (Exception e)
            {
                _logger.LogError($"Analytics provider {provider} failed on {name}: {e}");
            }
        }
    }

    /// <summary>
    /// Same delivery without a context, through the provider's two-argument overload.
    /// </summary>
    public void SendEvent(string name, Dictionary<string, object> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var provider in _providers.ToArray())
        {
            try
            {
                provider.SendEvent(name, new Dictionary<string, object>(data));
            }
            catch (Exception e)
            {
                _logger.LogError($"Analytics provider {provider} failed on {name}: {e}");
            }
        }
    }

    /// <summary>
    /// A snapshot of the counters at the time of the call, so callers update state first and ask
    /// for the context last.
    /// </summary>
    public DefaultContext GetDefaultContext()
    {
        var platform = PlatformInfo.Current;
        return new DefaultContext
        {
            TimeInGame = _state.TimeInGame,
            CurrentSessionDuration = (float)_currentSessionDuration,
            SessionNumber = _state.SessionNumber,
            Online = platform.InternetAccess != NetworkAccess.None ? "True" : "False",
            AverageFps = _averageFps,
            BattlesCompleted = _state.BattlesCompleted,
            InstalledVersion = platform.Version,
            AbTest = 0,
            AbTestName = string.Empty,
        };
    }

    /// <summary>
    /// Gives a new dictionary on each call, which lets SendBattleFinish add its own entries without
    /// touching another event's data.
    /// </summary>
    private static Dictionary<string, object> BattleData(string configName, string prefabName, string type, string firstTurn, int battleNumber) => new()
    {
        [AnalyticsConstants.Property_ConfigName] = configName,
        [AnalyticsConstants.Property_PrefabName] = prefabName,
        [AnalyticsConstants.Property_Type] = type,
        [AnalyticsConstants.Property_FirstTurn] = firstTurn,
        [AnalyticsConstants.Property_BattleNumber] = battleNumber,
    };

    private void OnFocusChanged(bool hasFocus)
    {
        _logger.Log("Focus changed: " + (hasFocus ? "True" : "False"));
        _isFocused = hasFocus;
    }
}
