namespace Fenrook.Facebook;

/// <summary>The game's face of the social SDK.</summary>
public interface IFacebookService
{
    string FacebookAppId { get; }

    ValueTask InitializeAsync(CancellationToken cancellationToken);
}
