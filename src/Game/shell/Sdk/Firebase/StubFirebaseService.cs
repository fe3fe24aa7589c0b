/*
 * Logs events as lines built by AnalyticsJson and finishes every asynchronous call immediately, so
 * start-up code runs through without the app-analytics SDK.
 */
using Fenrook.Logging;

namespace Ostrel.Analytics;

/// <summary>Stands in for the app-analytics facade in development: logs the events, has no pseudo id.</summary>
public sealed class StubFirebaseService : IFirebaseService
{
    private readonly IFenrookLogger _logger;

    public StubFirebaseService(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<StubFirebaseService>();
    }

    public ValueTask InitAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Initialized");
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Null is an answer the interface allows, so callers must cope with a missing pseudo id here
    /// as they would with the real facade.
    /// </summary>
    public ValueTask<string?> GetUserPseudoIdAsync(CancellationToken cancellationToken) => ValueTask.FromResult<string?>(null);

    public void SendEvent(string name, Dictionary<string, object> data) => _logger.Log(AnalyticsJson.Line(name, data));

    /// <summary>
    /// The context becomes part of the logged line, whereas the real facade stores it as user
    /// properties.
    /// </summary>
    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx) => _logger.Log(AnalyticsJson.Line(name, data, ctx));

    public override string ToString() => nameof(StubFirebaseService);
}
