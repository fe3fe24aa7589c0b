namespace Fenrook.Engine;

/// <summary>What the engine needs of a platform: events and input once a frame, then drawing.</summary>
public interface IEngineBackend : IDisposable
{
    string Name { get; }

    /// <summary>Reads input, focus, minimise and quit requests, and reports them to the engine.</summary>
    void Poll(GameEngine engine);

    /// <summary>Draws the frame.</summary>
    void Render(GameEngine engine);
}
