/*
 * Completes initialisation at once and returns a fixed app id, so code that needs the social
 * facade, such as the attribution start-up, can run without the social SDK.
 */
using Fenrook.Logging;

namespace Fenrook.Facebook;

/// <summary>Stands in for the social facade in development: logs and answers placeholders.</summary>
public sealed class StubFacebookService : IFacebookService
{
    private readonly IFenrookLogger _logger;

    public StubFacebookService(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<StubFacebookService>();
    }

    public string FacebookAppId => "FacebookAppId";

    public ValueTask InitializeAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Initialized");
        return ValueTask.CompletedTask;
    }
}
