using Fenrook.Levels;

namespace Fenrook.Matchmaking;

/// <summary>The opponent search screen of a battle.</summary>
public interface IMatchmakingService
{
    ValueTask ShowMatchmakingScreenAsync(LevelConfig levelConfig, CancellationToken cancellationToken);

    ValueTask HideMatchmakingScreenAsync(CancellationToken cancellationToken);
}
