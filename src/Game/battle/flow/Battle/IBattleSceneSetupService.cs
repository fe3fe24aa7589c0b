namespace Fenrook.Battle;

/// <summary>Prepares the battlefield of one battle before the matchmaking screen.</summary>
public interface IBattleSceneSetupService
{
    ValueTask SetupAsync(CancellationToken cancellationToken);
}
