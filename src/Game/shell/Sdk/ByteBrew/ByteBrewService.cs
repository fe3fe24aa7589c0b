/*
 * Forwards game events to the game-analytics SDK once InitializeAsync has seen it become ready.
 * Both SendEvent overloads meet in the shorter one, which checks the readiness flag, turns the
 * values into text and sends them. The longer overload first adds the player id and the context to
 * the same dictionary.
 */
using System.Globalization;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Sdk;

namespace Ostrel.Analytics;

/// <summary>
/// Starts the game-analytics SDK and sends it the game's events as texts, with the player id and
/// the context added to the payload. Events before the SDK is ready are dropped.
/// </summary>
public sealed class ByteBrewService : IByteBrewService
{
    private readonly AnalyticsState _state;
    private readonly IFenrookLogger _logger;
    private readonly GameAnalyticsSdk _sdk;
    /// <summary>
    /// Set once the wait in InitializeAsync succeeds; SendEvent tests this flag, not the SDK's own.
    /// </summary>
    private bool _isInitialized;

    public ByteBrewService(GameStateService gameStateService, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(gameStateService);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _state = gameStateService.GameState.AnalyticsState;
        _logger = loggerFactory.Create<ByteBrewService>();
        _sdk = GameAnalyticsSdk.Current;
    }

    public bool IsInitialized => _isInitialized;

    public async ValueTask InitializeAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Initialization started");
        _sdk.StartInitialization();
        // Polls once per frame, because readiness is read from a property here and not awaited. An
        // SDK that is already ready skips the loop.
        while (!_sdk.IsInitialized)
        {
            await FrameTask.Yield(FramePhase.Early, cancellationToken);
            // Leaving here keeps the flag false, so later events are still dropped; the caller
            // sees a normal return and must read IsInitialized to tell the difference.
            if (cancellationToken.IsCancellationRequested)
            {
                _logger.LogError("ByteBrew was not initialized");
                return;
            }
        }

        _isInitialized = true;
        _logger.Log("Initialized successfully");
    }

    public void SendEvent(string name, Dictionary<string, object> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!_isInitialized)
        {
            return;
        }

        var texts = new Dictionary<string, string>(data.Count, StringComparer.Ordinal);
        foreach (var (key, value) in data)
        {
            // Values are formatted in the current culture: 1.5 becomes "1,5" under German
            // settings. A null value becomes empty text, so its key is still sent.
            texts[key] = Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty;
        }

        _sdk.NewCustomEvent(name, texts);
    }

    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(ctx);
        // TryAdd keeps an entry the caller has already set under the same key, so event data wins
        // over the context. The additions go into the caller's own dictionary and remain there
        // after the call, even when the event is dropped.
        data.TryAdd(AnalyticsConstants.Property_UserId, _state.Guid);
        data.TryAdd(AnalyticsConstants.Property_TimeInGame, ctx.TimeInGame);
        data.TryAdd(AnalyticsConstants.Property_CurrentSessionDuration, ctx.CurrentSessionDuration);
        data.TryAdd(AnalyticsConstants.Property_SessionNumber, ctx.SessionNumber);
        data.TryAdd(AnalyticsConstants.Property_Online, ctx.Online);
        data.TryAdd(AnalyticsConstants.Property_AverageFps, ctx.AverageFps);
        data.TryAdd(AnalyticsConstants.Property_BattlesCompleted, ctx.BattlesCompleted);
        data.TryAdd(AnalyticsConstants.Property_InstalledVersion, ctx.InstalledVersion);
        data.TryAdd(AnalyticsConstants.Property_AbTest, ctx.AbTest);
        data.TryAdd(AnalyticsConstants.Property_AbTestName, ctx.AbTestName);
        SendEvent(name, data);
    }

    public override string ToString() => nameof(ByteBrewService);
}
