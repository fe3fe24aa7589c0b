/*
 * Routes events and purchase reports to one of two targets settled in the constructor: the logging
 * stub when a setting is missing, else a client that InitializeAsync makes. Until the client is
 * ready, events wait in a short list and purchase reports throw; then the list is replayed and
 * later events go straight through. The event overload with a context writes the user properties
 * first and then joins the path of the plain overload. The list and the initialised flag are
 * shared without a lock, so calls belong on one thread.
 */
using Fenrook.Logging;
using Fenrook.Persistence;
using Lumeno.Analytics.Shared.Common.Objects;

namespace Ostrel.Analytics;

/// <summary>
/// Feeds the maker's analytics client: creates it at start-up once the app-analytics SDK can name
/// the installation, mirrors each event's context into nine user properties, forwards the events
/// and holds the first 10 that come before the client exists. Without an API key or a back-end
/// address it behaves as the stub and says once that analytics is off. A pseudo id that cannot be
/// had (an error, a cancelled start-up, a blank or over-long answer) falls back to the player id.
/// </summary>
public sealed class LumenoAnalyticsService : ILumenoAnalyticsService
{
    public const int CachedEventsCapacity = 10;

    /// <summary>The client's limit on either id.</summary>
    public const int MaxIdLength = 64;

    private readonly AnalyticsState _state;
    private readonly IFirebaseService _firebaseService;
    private readonly IAdjustService _adjustService;
    private readonly IFenrookLogger _logger;
    private readonly ILumenoAnalyticsClientFactory _clientFactory;
    /// <summary>
    /// Set in the constructor alone: non-null means off for the life of the service, and the event,
    /// start-up and purchase methods test it before they touch the client.
    /// </summary>
    private readonly StubLumenoAnalyticsService? _off;
    /// <summary>
    /// Holds the callers' own dictionaries, not copies, so a change made to one before the replay
    /// goes out with its event.
    /// </summary>
    private readonly List<(string Name, Dictionary<string, object> Data)> _cachedEvents = new(CachedEventsCapacity);
    private ILumenoAnalyticsClient? _provider;
    private bool _isInitialized;

    /// <summary>
    /// Needs a running engine, because the settings and the factory are looked up through it before
    /// the other constructor checks its arguments.
    /// </summary>
    public LumenoAnalyticsService(GameStateService gameStateService, IFirebaseService firebaseService, IAdjustService adjustService, ILoggerFactory loggerFactory)
        : this(gameStateService, firebaseService, adjustService, loggerFactory, LumenoAnalyticsClients.Current.Settings, LumenoAnalyticsClients.Current.Factory)
    {
    }

    internal LumenoAnalyticsService(GameStateService gameStateService, IFirebaseService firebaseService, IAdjustService adjustService,
        ILoggerFactory loggerFactory, LumenoAnalyticsSettings settings, ILumenoAnalyticsClientFactory clientFactory)
    {
        ArgumentNullException.ThrowIfNull(gameStateService);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        ArgumentNullException.ThrowIfNull(settings);
        _state = gameStateService.GameState.AnalyticsState;
        _firebaseService = firebaseService ?? throw new ArgumentNullException(nameof(firebaseService));
        _adjustService = adjustService ?? throw new ArgumentNullException(nameof(adjustService));
        _clientFactory = clientFactory ?? throw new ArgumentNullException(nameof(clientFactory));
        _logger = loggerFactory.Create<LumenoAnalyticsService>();
        ApiKey = settings.ApiKey;
        if (!settings.IsComplete)
        {
            _off = new StubLumenoAnalyticsService(loggerFactory);
            _logger.LogWarning($"Analytics is off: {LumenoAnalyticsSettings.ApiKeyVariable} or {LumenoAnalyticsSettings.AddressVariable} is not set.");
        }
    }

    /// <summary>
    /// Stays false while analytics is off, even after InitializeAsync, since that path returns
    /// before the flag is set.
    /// </summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>The client once initialisation has made it.</summary>
    internal ILumenoAnalyticsClient? ActiveClient => _provider;

    /// <summary>True when the build has no key or no address and the service acts as the stub.</summary>
    public bool IsOff => _off is not null;

    /// <summary>The back end's API key; never written to a log.</summary>
    private string ApiKey { get; }

    public async ValueTask InitializeAsync(CancellationToken cancellationToken)
    {
        if (_off is not null)
        {
            await _off.InitializeAsync(cancellationToken);
            return;
        }

        _logger.Log("Initialization started");
        // A failed or cancelled request yields the player's Guid instead of an exception, so
        // start-up goes on to make the client even after a cancellation.
        string pseudoId = await PseudoIdAsync(cancellationToken);
        _provider = _clientFactory.Create(ApiKey, _state.Guid, pseudoId);
        _provider.SetUserId(_state.Guid, pseudoId);
        // Must come before the replay. With 3 events held and the flag still false, SendEvent
        // would add the first one back as a fourth and the loop would throw on the changed list.
        _isInitialized = true;
        SendCachedEvents();
        _logger.Log("Initialized successfully");
    }

    public void SendEvent(string name, Dictionary<string, object> data)
    {
        if (_off is not null)
        {
            _off.SendEvent(name, data);
            return;
        }

        if (TryCacheEvent(name, data))
        {
            return;
        }

        // Non-null here: TryCacheEvent returns false only once the flag is set, and
        // InitializeAsync assigns _provider before that.
        _provider!.SendEvent(name, data);
    }

    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (_off is not null)
        {
            _off.SendEvent(name, data, ctx);
            return;
        }

        // The properties go first so that the client has this context's values when the event
        // arrives. Before start-up is done the block is skipped, and the event is held with its
        // name and data only.
        if (_provider is not null && _isInitialized)
        {
            _provider.SetUserProperty(AnalyticsConstants.Property_TimeInGame, ctx.TimeInGame);
            _provider.SetUserProperty(AnalyticsConstants.Property_CurrentSessionDuration, ctx.CurrentSessionDuration);
            _provider.SetUserProperty(AnalyticsConstants.Property_SessionNumber, ctx.SessionNumber);
            _provider.SetUserProperty(AnalyticsConstants.Property_Online, ctx.Online);
            _provider.SetUserProperty(AnalyticsConstants.Property_AverageFps, ctx.AverageFps);
            _provider.SetUserProperty(AnalyticsConstants.Property_BattlesCompleted, ctx.BattlesCompleted);
            _provider.SetUserProperty(AnalyticsConstants.Property_InstalledVersion, ctx.InstalledVersion);
            _provider.SetUserProperty(AnalyticsConstants.Property_AbTest, ctx.AbTest);
            _provider.SetUserProperty(AnalyticsConstants.Property_AbTestName, ctx.AbTestName);
        }

        SendEvent(name, data);
    }

    /// <summary>
    /// The stub hands back a task, so the right side of ?? runs only when _off is null. As the
    /// method is not async, a missing client throws from the call itself and not through the task.
    /// </summary>
    public Task<ValidationResponse> PrepareTransactionAsync(string productId, bool isTest, float baseCost = 0f, string? paymentId = null,
        string? bundleId = null, CancellationToken cancellationToken = default) =>
        _off?.PrepareTransactionAsync(productId, isTest, baseCost, paymentId, bundleId, cancellationToken)
        ?? Client().PrepareTransactionAsync(productId, isTest, baseCost, paymentId, bundleId, cancellationToken);

    /// <summary>
    /// Chooses its target as PrepareTransactionAsync does. The revenue token and id are read from
    /// _adjustService at the moment of the call, and only on the client path.
    /// </summary>
    public Task<ValidationResponse> ValidateTransactionAsync(string productId, string transactionId, string receiptData, bool isTest,
        float baseCost = 0f, string? currencyCode = null, float grossAmount = 0f, string? paymentId = null, string? bundleId = null,
        string? signature = null) =>
        _off?.ValidateTransactionAsync(productId, transactionId, receiptData, isTest, baseCost, currencyCode, grossAmount, paymentId, bundleId, signature)
        ?? Client().ValidateTransactionAsync(productId, transactionId, receiptData, isTest, baseCost, currencyCode, grossAmount, paymentId,
            bundleId, signature, _adjustService.RevenueToken, _adjustService.Id);

    public override string ToString() => nameof(LumenoAnalyticsService);

    private async ValueTask<string> PseudoIdAsync(CancellationToken cancellationToken)
    {
        string? pseudoId = null;
        try
        {
            pseudoId = await _firebaseService.GetUserPseudoIdAsync(cancellationToken);
        }
        catch (Exception e)
        {
            _logger.LogError($"The pseudo id request failed: {e.Message}");
        }

        // Cancellation is tested even when an id came back, so a late answer is discarded. A null
        // left by the catch counts as blank; a length of 64 passes, 65 falls back to the Guid.
        if (cancellationToken.IsCancellationRequested || string.IsNullOrWhiteSpace(pseudoId) || pseudoId.Length > MaxIdLength)
        {
            _logger.LogError("Can't get valid userPseudoId");
            return _state.Guid;
        }

        return pseudoId;
    }

    private ILumenoAnalyticsClient Client() =>
        _provider ?? throw new InvalidOperationException("The analytics client has not been created yet.");

    /// <summary>
    /// True tells the caller to stop, whether the event was stored or dropped. The earliest events
    /// win: with 10 held, the 11th is dropped and only the full list is logged.
    /// </summary>
    private bool TryCacheEvent(string name, Dictionary<string, object> data)
    {
        if (_isInitialized)
        {
            return false;
        }

        if (_cachedEvents.Count >= CachedEventsCapacity)
        {
            _logger.Log("Cached events capacity reached");
        }
        else
        {
            _cachedEvents.Add((name, data));
        }

        return true;
    }

    private void SendCachedEvents()
    {
        if (_cachedEvents.Count == 0)
        {
            return;
        }

        _logger.Log($"Sending {_cachedEvents.Count} cached events");
        foreach (var (name, data) in _cachedEvents)
        {
            SendEvent(name, data);
        }

        _cachedEvents.Clear();
    }
}
