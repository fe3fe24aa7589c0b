/*
 * Decides when a session begins and remembers the count between runs. The constructor reads the
 * stored start time and count and begins a session at once; after that the focus events drive it.
 * Losing focus notes the time, and regaining it compares the gap with the time-out and calls
 * StartSession if it was longer.
 */
using Fenrook.Engine;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// Counts sessions across runs and keeps the first session's time, both in the settings store: a
/// session starts with every client and whenever focus returns after more than the session time-out.
/// </summary>
public class UserSessionTracker : IDisposable, IAnalyticsSessionTracker
{
    public const string FirstSessionStartKey = "UserSessionTracker_FirstSessionStart";
    public const string SessionCountKey = "UserSessionTracker_SessionCount";

    private readonly ApplicationEventProvider _appEventProvider;
    private readonly TimeProvider _timeProvider;
    private readonly EventProcessorSettings _settings;
    private readonly SettingsStore _store;
    /// <summary>
    /// When focus was last lost; null when there is no pause to measure.
    /// </summary>
    private DateTime? _lastPausedTime;
    /// <summary>
    /// Volatile so that threads adding events see the latest count without a lock.
    /// </summary>
    private volatile int _sessionCount;

    public UserSessionTracker(ApplicationEventProvider appEventProvider, TimeProvider timeProvider, EventProcessorSettings settings)
        : this(appEventProvider, timeProvider, settings, ClientEnvironment.FromCurrentEngine().Settings)
    {
    }

    internal UserSessionTracker(ApplicationEventProvider appEventProvider, TimeProvider timeProvider, EventProcessorSettings settings, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(appEventProvider);
        ArgumentNullException.ThrowIfNull(timeProvider);
        ArgumentNullException.ThrowIfNull(settings);
        _appEventProvider = appEventProvider;
        _timeProvider = timeProvider;
        _settings = settings;
        _store = store;
        _appEventProvider.FocusChanged += AppEventProvider_FocusChanged;
        InitFirstSession();
        InitSessionCount();
    }

    public event Action<IAnalyticsSessionTracker>? SessionStarted;

    public DateTime UtcFirstSessionStart { get; private set; }

    public int SessionCount => _sessionCount;

    public void InitFirstSession()
    {
        var stored = _store.GetInt(FirstSessionStartKey, 0);
        // Zero is the default for a missing key, so zero or less means that no first start has
        // been stored.
        if (stored <= 0)
        {
            var now = _timeProvider.UtcNow;
            UtcFirstSessionStart = now;
            // Stored in whole seconds: a first start at 10:00:00.7 is read back as 10:00:00 in the
            // next run. The zero offset requires the clock to give UTC.
            _store.SetInt(FirstSessionStartKey, (int)new DateTimeOffset(now, TimeSpan.Zero).ToUnixTimeSeconds());
        }
        else
        {
            UtcFirstSessionStart = DateTimeOffset.FromUnixTimeSeconds(stored).UtcDateTime;
        }
    }

    /// <summary>
    /// Each call counts a session: a stored 4 becomes 5.
    /// </summary>
    public void InitSessionCount()
    {
        _sessionCount = _store.GetInt(SessionCountKey, 0);
        StartSession();
    }

    public void InitConfig()
    {
        InitFirstSession();
        InitSessionCount();
    }

    public void StartSession()
    {
        _sessionCount++;
        // Stored before the event is raised, so handlers see a count that is already saved.
        _store.SetInt(SessionCountKey, _sessionCount);
        // Nobody can have subscribed during construction, so a client's first session is counted
        // but not announced.
        SessionStarted?.Invoke(this);
    }

    public virtual void Dispose()
    {
        _appEventProvider.FocusChanged -= AppEventProvider_FocusChanged;
        SessionStarted = null;
        GC.SuppressFinalize(this);
    }

    internal void AppEventProvider_FocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            _lastPausedTime = _timeProvider.UtcNow;
            return;
        }

        if (_lastPausedTime is { } paused)
        {
            // The gap must exceed the time-out: with the default, exactly 2 minutes continues the
            // session and 2 minutes 1 second starts another.
            if (_timeProvider.UtcNow - paused > _settings.SessionTimeoutDuration)
            {
                StartSession();
            }

            // Cleared so that a second focus gain without a loss in between can't count the same
            // pause again.
            _lastPausedTime = null;
        }
    }
}
