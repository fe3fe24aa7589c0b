using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>
/// An entry of a developer-menu page. The container's initialise call does nothing (the
/// registration uses it to attach the item); its dispose call takes the item off its page.
/// </summary>
public class DebugMenuBaseItem : IInitializable, IDisposable
{
    private readonly Color _prevColor = Color.White;
    private readonly Action? _customDraw;
    private bool _isDisposed;

    public DebugMenuBaseItem(string label, Action? customDraw = null)
    {
        _label = label ?? string.Empty;
        _customDraw = customDraw;
    }

    public DebugSubMenu? Parent { get; internal set; }

    public string Name => _label;

    public bool IsDisposed => _isDisposed;

    private protected string _label = string.Empty;

    public virtual void Draw(float height)
    {
        if (_isDisposed)
        {
            return;
        }

        _customDraw?.Invoke();
    }

    public virtual void Initialize()
    {
    }

    public virtual void Dispose()
    {
        Parent?.Remove(this);
        _isDisposed = true;
        GC.SuppressFinalize(this);
    }

    public virtual void ResetColor() => Gui.Color = _prevColor;
}
