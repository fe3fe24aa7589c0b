namespace Ostrel.Analytics;

/// <summary>The game's face of the game-analytics SDK, the last analytics provider.</summary>
public interface IByteBrewService : IAnalyticsProvider
{
    ValueTask InitializeAsync(CancellationToken cancellationToken);
}
