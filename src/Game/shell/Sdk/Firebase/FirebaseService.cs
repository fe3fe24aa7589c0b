/*
 * Prepares the app-analytics SDK and passes events on to it. InitAsync checks dependencies,
 * requests an installation token and then sets the session time-out and player id. Events become
 * arrays of name and text pairs, while the context is stored as user properties beside the event
 * and not inside it. Nothing here tracks readiness, so SendEvent forwards events whether or not
 * InitAsync has finished.
 */
using System.Globalization;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Sdk;

namespace Ostrel.Analytics;

/// <summary>Starts the app-analytics SDK and hands it the game's events and context as texts.</summary>
public sealed class FirebaseService : IFirebaseService
{
    private readonly AnalyticsState _state;
    private readonly IFenrookLogger _logger;
    private readonly AppAnalyticsSdk _sdk;

    public FirebaseService(GameStateService gameStateService, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(gameStateService);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _state = gameStateService.GameState.AnalyticsState;
        _logger = loggerFactory.Create<FirebaseService>();
        _sdk = AppAnalyticsSdk.Current;
    }

    public async ValueTask InitAsync(CancellationToken cancellationToken)
    {
        var status = await _sdk.CheckAndFixDependenciesAsync().ConfigureAwait(true);
        // Cancellation is looked at only here, after the dependency check; it skips the token
        // request, but the session time-out and user id below are still set.
        if (!cancellationToken.IsCancellationRequested)
        {
            // An unavailable dependency is logged and start-up carries on with the token request.
            if (status != DependencyStatus.Available)
            {
                _logger.LogError($"Failing DependencyStatus = {status}");
            }

            // The token itself never reaches a log line.
            _ = await _sdk.GetInstallationTokenAsync(false).ConfigureAwait(true);
            _logger.Log("Installation auth token received");
        }

        _sdk.SetSessionTimeoutDuration(TimeSpan.FromMinutes(2));
        _sdk.SetUserId(_state.Guid);
    }

    public async ValueTask<string?> GetUserPseudoIdAsync(CancellationToken cancellationToken) =>
        await _sdk.GetAnalyticsInstanceIdAsync().ConfigureAwait(true);

    public void SendEvent(string name, Dictionary<string, object> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // One slot per entry: three entries fill indexes 0 to 2, in the dictionary's enumeration
        // order.
        var parameters = new (string Name, string Value)[data.Count];
        int i = 0;
        foreach (var (key, value) in data)
        {
            // Uses the current culture, as the game-analytics facade does, and sends empty text
            // for a null value.
            parameters[i++] = (key, Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty);
        }

        _sdk.LogEvent(name, parameters);
    }

    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        // The call rejects null data before anything is sent, and the dictionary itself is left
        // unchanged.
        SendEvent(name, data);
        var invariant = CultureInfo.InvariantCulture;
        // Numbers in user properties use the invariant culture, so a decimal mark is a point
        // whatever the device's language, unlike the event parameters above.
        _sdk.SetUserProperty(AnalyticsConstants.Property_TimeInGame, ctx.TimeInGame.ToString(invariant));
        _sdk.SetUserProperty(AnalyticsConstants.Property_CurrentSessionDuration, ctx.CurrentSessionDuration.ToString(invariant));
        _sdk.SetUserProperty(AnalyticsConstants.Property_SessionNumber, ctx.SessionNumber.ToString(invariant));
        _sdk.SetUserProperty(AnalyticsConstants.Property_Online, ctx.Online);
        _sdk.SetUserProperty(AnalyticsConstants.Property_AverageFps, ctx.AverageFps.ToString(invariant));
        _sdk.SetUserProperty(AnalyticsConstants.Property_BattlesCompleted, ctx.BattlesCompleted.ToString(invariant));
        _sdk.SetUserProperty(AnalyticsConstants.Property_InstalledVersion, ctx.InstalledVersion);
        _sdk.SetUserProperty(AnalyticsConstants.Property_AbTest, ctx.AbTest.ToString(invariant));
        _sdk.SetUserProperty(AnalyticsConstants.Property_AbTestName, ctx.AbTestName);
    }

    public override string ToString() => nameof(FirebaseService);
}
