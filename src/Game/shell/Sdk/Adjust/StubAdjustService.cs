/*
 * Answers fixed ids and only logs on Initialize, so callers get a non-null Id at once, with no
 * SDK, player state or app token involved.
 */
using Fenrook.Logging;

namespace Ostrel.Analytics;

/// <summary>Stands in for the attribution facade in development.</summary>
public sealed class StubAdjustService : IAdjustService
{
    private readonly IFenrookLogger _logger;

    public StubAdjustService(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<StubAdjustService>();
    }

    public string? Id => "StubAdjustID";

    public string RevenueToken => "StubRevenueToken";

    public void Initialize() => _logger.Log("Initialized");
}
