using Fenrook.Engine;

namespace Fenrook.Core;

/// <summary>Relays the application's quit and pause callbacks of the bootstrap scene as events.</summary>
public sealed class QuitPauseHandler : Component
{
    /// <summary>Raised when the application is about to quit.</summary>
    public event Action? Quit;

    /// <summary>Raised on every pause (true) and resume (false).</summary>
    public event Action<bool>? PausedStatusChanged;

    protected override void OnApplicationQuit() => Quit?.Invoke();

    protected override void OnApplicationPause(bool paused) => PausedStatusChanged?.Invoke(paused);
}
