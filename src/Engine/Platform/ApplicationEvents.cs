namespace Fenrook.Engine;

/// <summary>Focus, pause (minimise) and quit of the application, relayed to components and listeners.</summary>
public sealed class ApplicationEvents
{
    private readonly GameEngine _engine;

    internal ApplicationEvents(GameEngine engine) => _engine = engine;

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, before the scenes are torn down.</summary>
    public event Action? Quitting;

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>Set when the window was closed or the game asked to quit; the host stops stepping.</summary>
    public bool IsQuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        _engine.Components.BroadcastFocus(hasFocus);
        Raise(FocusChanged, hasFocus);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        _engine.Components.BroadcastPause(paused);
        Raise(PauseChanged, paused);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => IsQuitRequested = true;

    internal void RaiseQuit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        _engine.Components.BroadcastQuit();
        var handlers = Quitting;
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(value);
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }
}
