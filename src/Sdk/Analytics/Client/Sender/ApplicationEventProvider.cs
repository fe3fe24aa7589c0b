using Fenrook.Engine;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// Relays the engine's focus and quit events to the client, passing on only real changes of focus.
/// The engine raises both on its main thread.
/// </summary>
public class ApplicationEventProvider : IDisposable
{
    private readonly ApplicationEvents _application;
    private bool? _hasFocus;
    private bool _isDisposed;

    /// <summary>Listens to the running engine.</summary>
    public ApplicationEventProvider()
        : this(ClientEnvironment.FromCurrentEngine().Application)
    {
    }

    internal ApplicationEventProvider(ApplicationEvents application)
    {
        ArgumentNullException.ThrowIfNull(application);
        _application = application;
        _application.FocusChanged += Application_FocusChanged;
        _application.Quitting += Application_Quitting;
    }

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    public virtual void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _application.FocusChanged -= Application_FocusChanged;
        _application.Quitting -= Application_Quitting;
        FocusChanged = null;
        Quitting = null;
        GC.SuppressFinalize(this);
    }

    internal void Application_FocusChanged(bool hasFocus)
    {
        if (_hasFocus == hasFocus)
        {
            return;
        }

        _hasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    internal void Application_Quitting() => Quitting?.Invoke();
}
