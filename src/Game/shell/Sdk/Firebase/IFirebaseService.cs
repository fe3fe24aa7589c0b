namespace Ostrel.Analytics;

/// <summary>The game's face of the app-analytics SDK: the first analytics provider and the source of the pseudo id.</summary>
public interface IFirebaseService : IAnalyticsProvider
{
    ValueTask InitAsync(CancellationToken cancellationToken);

    ValueTask<string?> GetUserPseudoIdAsync(CancellationToken cancellationToken);
}
