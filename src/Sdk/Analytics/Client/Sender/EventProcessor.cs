/*
 * Stamps, cleans and batches the events that the app reports. An AddEvent call with a name goes
 * through MakeEvent, which takes the time, cleans the name and copies the user properties; the
 * event's parameters are then cleaned and it lands in the newest active batch or in a new one.
 * ExtractActiveBatches hands the gathered list over whole and puts an empty one in its place.
 * Batch list, open batches and id changes share _activeBatchLock. The constructor builds the parts
 * in the order in which they need each other and undoes them when a step throws, a refused user id
 * included.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Diagnostics;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Client.Core.Logger;
using MelLoggerFactory = Microsoft.Extensions.Logging.ILoggerFactory;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// The heart of the client: owns every other part, turns events into records, gathers them into
/// batches of at most 10 under the active-batch lock and moves the batches into the cache, every
/// CacheInterval from a pool thread and at once on focus loss, quit, stop and disposal.
/// Lock order: flush-control, then active-batch; the cache's lock is never taken under either.
/// </summary>
public partial class EventProcessor : IDisposable
{
    public const int InitialActiveBatchCapacity = 10;
    /// <summary>
    /// AddEvent opens a new batch once the newest one holds this many events, so the eleventh event
    /// starts the second batch.
    /// </summary>
    public const int MaxBatchEventCount = 10;
    /// <summary>
    /// The limit is inclusive: 64 characters pass and 65 throw.
    /// </summary>
    public const int MaxUserIdLength = 64;
    public const int MaxUserPseudoIdLength = 64;

    public static readonly TimeSpan MaxSyncFlushWait = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan MinSignificantFocusChange = TimeSpan.FromSeconds(1);

    /// <summary>How long the last flush may keep the quitting thread: long enough for a slow disk.</summary>
    public static readonly TimeSpan MaxFinalFlushWait = TimeSpan.FromSeconds(5);

    private readonly EventProcessorSettings _settings;
    private readonly ICategoryLogger _logger;
    private readonly EventBatchCache _cache;
    private readonly SystemInfoProvider _systemInfo;
    private readonly EventDataCleaner _cleaner;
    private readonly ApplicationEventProvider _appEventProvider;
    private readonly TimeProvider _timeProvider;
    private readonly Lock _activeBatchLock = new();
    private readonly Lock _flushControlLock = new();
    private CancellationTokenSource _cancellationSource;
    /// <summary>
    /// Ordered by age. Events are appended to the last batch only, and ExtractActiveBatches
    /// replaces the list instead of clearing it, so whoever took the old list can read it without
    /// the lock.
    /// </summary>
    private List<EventBatchDto> _activeBatches;
    private bool _isBackgroundFlushStarted;
    /// <summary>
    /// Volatile because AddEvent and SetUserId read it without taking a lock.
    /// </summary>
    private volatile bool _isDisposed;
    private DateTime _lastFocusChange;
    private volatile Task? _loopFlush;

    public EventProcessor(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        string userId,
        string userPseudoId,
        ILoggerFactory loggerFactory)
        : this(settings, connectionSettings, userId, userPseudoId, loggerFactory, ClientEnvironment.FromCurrentEngine())
    {
    }

    internal EventProcessor(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        string userId,
        string userPseudoId,
        ILoggerFactory loggerFactory,
        ClientEnvironment environment)
    {
        // Checked ahead of the try block, because the handler below disposes _appEventProvider,
        // which can't be made without an environment.
        ArgumentNullException.ThrowIfNull(environment);
        _appEventProvider = new ApplicationEventProvider(environment.Application);
        try
        {
            _timeProvider = environment.CreateTimeProvider();
            _activeBatches = new List<EventBatchDto>(InitialActiveBatchCapacity);
            _lastFocusChange = DateTime.MinValue;
            ArgumentNullException.ThrowIfNull(settings);
            ArgumentNullException.ThrowIfNull(loggerFactory);
            _settings = settings;
            _logger = loggerFactory.CreateLogger<EventProcessor>();
            _cache = new EventBatchCache(settings, _timeProvider, loggerFactory, environment);
            _cancellationSource = new CancellationTokenSource();
            _cleaner = new EventDataCleaner(settings.Cleaner, (MelLoggerFactory)loggerFactory);
            _systemInfo = new SystemInfoProvider(settings, loggerFactory.CreateLogger<SystemInfoProvider>(), environment);
            // Builds the platform, device and app records now, so that the first batch only reads
            // them.
            _systemInfo.Initialize();
            // The tracker counts a new session while it is constructed, so SessionCount is already
            // right for the first event.
            SessionTracker = new UserSessionTracker(_appEventProvider, _timeProvider, settings, environment.Settings);
            UserProperties = new UserPropertyCache(_cleaner, loggerFactory);
            Sender = new BackgroundEventSender(_cache, settings, connectionSettings, _timeProvider, loggerFactory, environment);
            _appEventProvider.FocusChanged += AppEventProvider_FocusChanged;
            _appEventProvider.Quitting += AppEventProvider_Quitting;
            // Throws on a blank or overlong id, which sends construction into the handler below.
            // No batch is open yet, so otherwise this only stores the ids.
            SetUserId(userId, userPseudoId);
            // Comes last, so that background work finds the parts built and the ids accepted.
            StartBackgroundFlush();
        }
        catch
        {
            // A client that failed to build must leave no loop, subscription or folder lock behind.
            _appEventProvider.Dispose();
            // The null checks matter here: the step that threw may have run before these members
            // were assigned. The sender goes before the cache that it was given.
            SessionTracker?.Dispose();
            Sender?.Dispose();
            _cancellationSource?.Dispose();
            _cache?.Dispose();
            throw;
        }
    }

    public string? UserId { get; set; }

    public string? UserPseudoId { get; set; }

    public BackgroundEventSender Sender { get; }

    public UserPropertyCache UserProperties { get; }

    public UserSessionTracker SessionTracker { get; }

    internal EventBatchCache Cache => _cache;

    /// <summary>Batches still open for events, for tests; read it only while nothing appends.</summary>
    internal IReadOnlyList<EventBatchDto> ActiveBatches
    {
        get
        {
            lock (_activeBatchLock)
            {
                // Copies the list but not the batches, whose event lists are still the live ones.
                return _activeBatches.ToArray();
            }
        }
    }

    /// <summary>
    /// With the parameters left out or null, this overload and the list overload fit equally well;
    /// the higher priority makes the compiler choose this one instead of reporting an ambiguous
    /// call.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void AddEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ProfilerUtility.TakeInitialSnapshot(name);
        AddEvent(MakeEvent(name, ToParameters(parameters)), false);
    }

    public void AddEvent(string name, IReadOnlyList<EventParameter>? parameters = null) => AddEventInternal(name, parameters, false);

    /// <summary>
    /// The parameters are copied into a new list first, so adding or removing entries in the
    /// caller's list afterwards doesn't change the event. With isForceNewBatch the event opens a
    /// batch even if the newest has room, and later events then join that new batch.
    /// </summary>
    public void AddEventInternal(string name, IReadOnlyList<EventParameter>? parameters = null, bool isForceNewBatch = false)
    {
        ProfilerUtility.TakeInitialSnapshot(name);
        AddEvent(MakeEvent(name, Copy(parameters)), isForceNewBatch);
    }

    /// <summary>
    /// Builds an event without putting it in an active batch. Parameter cleaning is part of
    /// AddEvent, so it hasn't been done on the result.
    /// </summary>
    public Event CreateEventInternal(string name, IReadOnlyList<EventParameter>? parameters = null) => MakeEvent(name, Copy(parameters));

    public void AddEvent(Event evt, bool isForceNewBatch = false)
    {
        // Events are dropped silently after disposal or when the name is null or empty; the caller
        // gets no exception and no result to check.
        if (_isDisposed || string.IsNullOrEmpty(evt.Name))
        {
            return;
        }

        // The event's own list: no other thread sees it yet.
        _cleaner.PrepareParameters(evt.Name, evt.Parameters);
        lock (_activeBatchLock)
        {
            // Only the newest batch is considered, so an older one that was left part full by a
            // forced batch or an id change stays that way. With 9 events the test passes and the
            // tenth is added; with 10 it fails and a new batch is opened.
            if (!isForceNewBatch && _activeBatches.Count > 0 && _activeBatches[^1].Events!.Count <= MaxBatchEventCount - 1)
            {
                _activeBatches[^1].Events!.Add(evt);
                return;
            }

            var batch = CreateEmptyBatch();
            _activeBatches.Add(batch);
            batch.Events!.Add(evt);
        }
    }

    /// <summary>
    /// The batch copies the ids and the clock as they are at this moment and isn't added to the
    /// active list; AddEvent and SetUserId do that themselves. StoreTransactionValidator uses it
    /// for a batch that travels inside a purchase report.
    /// </summary>
    public EventBatchDto CreateEmptyBatch() => new(
        Guid.NewGuid().ToString("N"),
        UserId,
        UserPseudoId,
        _timeProvider.UtcNow,
        InitialActiveBatchCapacity,
        _systemInfo.GetPlatform(),
        _systemInfo.GetDevice(),
        _systemInfo.GetApp(),
        SessionTracker.UtcFirstSessionStart);

    public void SetUserId(string userId, string userPseudoId)
    {
        if (_isDisposed)
        {
            return;
        }

        CheckId(userId, nameof(userId), MaxUserIdLength);
        CheckId(userPseudoId, nameof(userPseudoId), MaxUserPseudoIdLength);
        // Repeating the current ids changes nothing, so it can't split a batch.
        if (userId == UserId && userPseudoId == UserPseudoId)
        {
            return;
        }

        // The ids and the batch list change under one lock, so that AddEvent can't open a batch
        // with one new id and one old one.
        lock (_activeBatchLock)
        {
            UserId = userId;
            UserPseudoId = userPseudoId;
            if (_activeBatches.Count > 0)
            {
                var newest = _activeBatches[^1];
                if (newest.UserId != userId || newest.UserPseudoId != userPseudoId)
                {
                    // A batch carries the ids it was created with. Opening a new one keeps events
                    // already gathered under the old user and sends the following ones to the new
                    // user.
                    _activeBatches.Add(CreateEmptyBatch());
                }
            }
        }
    }

    /// <summary>Sets "ga_session_number" to the session count and returns the list itself.</summary>
    public IReadOnlyList<EventParameter> PrepareUserProperties()
    {
        UserProperties.SetSessionNumber(SessionTracker.SessionCount);
        return UserProperties.List;
    }

    public List<EventBatchDto>? ExtractActiveBatches()
    {
        lock (_activeBatchLock)
        {
            // Null tells the caller that there is nothing to move, and the current list stays in
            // use.
            if (_activeBatches.Count == 0)
            {
                return null;
            }

            // Swapping the list keeps the lock short, and the caller becomes the sole holder of
            // the old one.
            var taken = _activeBatches;
            _activeBatches = new List<EventBatchDto>(InitialActiveBatchCapacity);
            return taken;
        }
    }

    private static void CheckId(string? id, string name, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            throw new ArgumentException(name + " is null or empty");
        }

        if (id.Length > maxLength)
        {
            // An id of 65 characters gives, for example, "userId exceeds max length: 65 > 64".
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "{0} exceeds max length: {1} > {2}", name, id.Length, maxLength));
        }
    }

    private static List<EventParameter>? ToParameters(IReadOnlyDictionary<string, object>? parameters)
    {
        // Null and empty both become null, so an event without parameters carries no list.
        if (parameters is null || parameters.Count == 0)
        {
            return null;
        }

        var list = new List<EventParameter>(parameters.Count);
        if (parameters is Dictionary<string, object> dictionary)
        {
            // The concrete enumerator allocates nothing.
            foreach (var pair in dictionary)
            {
                list.Add(new EventParameter(pair.Key, pair.Value));
            }
        }
        else
        {
            foreach (var pair in parameters)
            {
                list.Add(new EventParameter(pair.Key, pair.Value));
            }
        }

        return list;
    }

    private static List<EventParameter>? Copy(IReadOnlyList<EventParameter>? parameters)
    {
        if (parameters is null || parameters.Count == 0)
        {
            return null;
        }

        var list = new List<EventParameter>(parameters.Count);
        for (var i = 0; i < parameters.Count; i++)
        {
            list.Add(parameters[i]);
        }

        return list;
    }

    private Event MakeEvent(string name, List<EventParameter>? parameters)
    {
        // Taken before the cleaning, so the event bears the time of the call.
        var time = _timeProvider.UtcNow;
        var cleanName = _cleaner.PrepareName(name);
        // The event gets its own copy of the property list, brought up to the current session
        // count; properties set later show up only in later events.
        var userProperties = UserProperties.CopyWithSessionNumber(SessionTracker.SessionCount);
        return new Event(time, cleanName, parameters, userProperties);
    }
}
