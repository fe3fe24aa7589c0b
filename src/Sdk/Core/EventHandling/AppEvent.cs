using Fenrook.Engine;

namespace Lumeno.Client.Core.EventHandling;

/// <summary>
/// Relays the engine's application pause and quit notifications as plain events. Subscribing and
/// unsubscribing are atomic and may happen on any thread; the events are raised on the main thread.
/// </summary>
public class AppEvent : Component
{
    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public event EventHandler<AppEvent, bool>? PauseStateChanged;

    public event EventHandler<AppEvent, EventArgs>? Quit;

    protected override void OnApplicationPause(bool paused) => PauseStateChanged?.Invoke(this, paused);

    protected override void OnApplicationQuit() => Quit?.Invoke(this, EventArgs.Empty);
}
