namespace Fenrook.Engine;

/// <summary>A backend with no window: events are scripted by tests, nothing is drawn.</summary>
public class HeadlessBackend : IEngineBackend, INetworkProbe
{
    private bool? _focus;
    private bool? _pause;
    private bool _quit;

    public virtual string Name => "headless";

    /// <summary>Input events that reach the engine at the next poll.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>What reachability probes answer; a local network unless a test says otherwise.</summary>
    public NetworkAccess NetworkAccess { get; set; } = NetworkAccess.LocalNetwork;

    /// <summary>Frames rendered so far (nothing is drawn; the count lets tests see the render phase ran).</summary>
    public int RenderedFrames { get; private set; }

    /// <summary>Reports a focus change on the next poll.</summary>
    public void ScriptFocus(bool hasFocus) => _focus = hasFocus;

    /// <summary>Reports a pause (minimise) change on the next poll.</summary>
    public void ScriptPause(bool paused) => _pause = paused;

    /// <summary>Reports a quit request (a closed window) on the next poll.</summary>
    public void ScriptQuitRequest() => _quit = true;

    public virtual void Poll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_focus is { } f)
        {
            _focus = null;
            engine.Application.SetFocus(f);
        }

        if (_pause is { } p)
        {
            _pause = null;
            engine.Application.SetPaused(p);
        }

        if (Input.PendingCount > 0)
        {
            Input.Flush(InputSystem.For(engine));
        }

        if (_quit)
        {
            _quit = false;
            engine.Application.RequestQuit();
        }
    }

    public NetworkAccess Probe() => NetworkAccess;

    public virtual void Render(GameEngine engine) => RenderedFrames++;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
