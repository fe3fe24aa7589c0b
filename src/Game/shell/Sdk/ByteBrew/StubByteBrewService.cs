/*
 * Writes each event to the log as a line built by AnalyticsJson instead of sending it. There is no
 * readiness check, so events sent before InitializeAsync are logged as well.
 */
using Fenrook.Logging;

namespace Ostrel.Analytics;

/// <summary>Stands in for the game-analytics facade in development: logs the events, adds nothing to them.</summary>
public sealed class StubByteBrewService : IByteBrewService
{
    private readonly IFenrookLogger _logger;

    public StubByteBrewService(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<StubByteBrewService>();
    }

    public ValueTask InitializeAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Initialized");
        return ValueTask.CompletedTask;
    }

    public void SendEvent(string name, Dictionary<string, object> data) => _logger.Log(AnalyticsJson.Line(name, data));

    /// <summary>
    /// The context goes to the formatter separately, so this class leaves the caller's dictionary
    /// as it was.
    /// </summary>
    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx) => _logger.Log(AnalyticsJson.Line(name, data, ctx));

    public override string ToString() => nameof(StubByteBrewService);
}
