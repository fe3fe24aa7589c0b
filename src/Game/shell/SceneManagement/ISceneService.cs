namespace Fenrook.SceneManagement;

/// <summary>Loads and unloads the one battle scene on top of the bootstrap scene.</summary>
public interface ISceneService
{
    ValueTask LoadBattleSceneAsync(CancellationToken cancellationToken = default);

    ValueTask UnloadBattleSceneAsync(CancellationToken cancellationToken = default);
}
