using Fenrook.Engine;

namespace Fenrook.Battle.Lobby;

/// <summary>Holds the lobby's visual root object of the bootstrap scene, which the battle entry point switches on and off.</summary>
public sealed class LobbyVisualsProvider
{
    private readonly SceneObject _visualRoot;

    public LobbyVisualsProvider(SceneObject visualRoot)
    {
        ArgumentNullException.ThrowIfNull(visualRoot);
        _visualRoot = visualRoot;
    }

    public SceneObject VisualRoot => _visualRoot;
}
