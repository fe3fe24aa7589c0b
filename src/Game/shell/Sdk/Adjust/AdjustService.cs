/*
 * Configures and starts the attribution SDK, using the player's Guid from the saved analytics
 * state and the app id from the social facade. Initialize registers the player id, starts the SDK
 * and then asks for the attribution id. That id arrives through OnGetAdid, so Id can still be null
 * after Initialize returns.
 */
using Fenrook.Facebook;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Sdk;

namespace Ostrel.Analytics;

/// <summary>Starts the attribution SDK with the player id and the social app id, and keeps the attribution id it answers.</summary>
public sealed class AdjustService : IAdjustService
{
    public const string AdjustRevenueToken = "need_token";
    public const AttributionEnvironment Environment = AttributionEnvironment.Production;
    public const AttributionLogLevel LogLevel = AttributionLogLevel.Suppress;

    private readonly AnalyticsState _state;
    private readonly IFacebookService _facebookService;
    private readonly IFenrookLogger _logger;
    private readonly AttributionSdk _sdk;
    /// <summary>
    /// Written only by OnGetAdid and exposed through Id.
    /// </summary>
    private string? _adjustId;

    public AdjustService(GameStateService gameStateService, IFacebookService facebookService, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(gameStateService);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        // The state object is kept rather than its Guid, so the Guid is read when Initialize runs.
        _state = gameStateService.GameState.AnalyticsState;
        _facebookService = facebookService ?? throw new ArgumentNullException(nameof(facebookService));
        _logger = loggerFactory.Create<AdjustService>();
        _sdk = AttributionSdk.Current;
    }

    public string? Id => _adjustId;

    public string RevenueToken => AdjustRevenueToken;

    /// <summary>The build's app token; never logged.</summary>
    private static string AppToken => AdjustSettings.ReadAppToken();

    public void Initialize()
    {
        _logger.Log("Initialization started");
        // Read once, so the configuration and the log line below carry the same value.
        string appId = _facebookService.FacebookAppId;
        var config = new AttributionConfig(AppToken, Environment)
        {
            LogLevel = LogLevel,
            ExternalDeviceId = _state.Guid,
            SocialAppId = appId,
        };
        // Removing the key first leaves a single player id under it if Initialize runs again. Both
        // calls come before Start, so the parameter is in place when the SDK starts.
        _sdk.RemoveGlobalCallbackParameter(AnalyticsConstants.Property_UserId);
        _sdk.AddGlobalCallbackParameter(AnalyticsConstants.Property_UserId, _state.Guid);
        _sdk.Start(config);
        _sdk.SetPushToken(_state.Guid);
        _sdk.GetAdid(OnGetAdid);
        _logger.Log("FbAppId user_id: " + appId);
        _logger.Log("Adjust user_id: " + _state.Guid);
        _logger.Log("Initialization finished");
    }

    private void OnGetAdid(string adjustId)
    {
        _logger.Log("Adjust ADID: " + adjustId);
        _adjustId = adjustId;
    }
}
