using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>A button with an action and an optional shortcut key, which works only while the item is drawn.</summary>
public class DebugMenuItem : DebugMenuLabel
{
    private readonly Action? _onAction;
    private readonly Key? _shortcut;
    private int _keyDownFrame = -1;

    public DebugMenuItem(string label, Action? onAction = null, Func<string>? labelGetter = null, GuiLayoutOption? layout = null, Key? shortcut = null, Func<bool>? enabledCallback = null, Func<Color>? enabledColorGetter = null)
        : base(label, PrepareShortcutTextGetter(label, labelGetter, shortcut), layout, enabledCallback, enabledColorGetter)
    {
        _onAction = onAction;
        _shortcut = shortcut;
    }

    private protected Action? Action => _onAction;

    public Key? Shortcut => _shortcut;

    /// <summary>
    /// Without a shortcut the label getter as it is; with one, a getter of the label (or the label
    /// getter's text) followed by " (" + the key's name + ")". The text is rebuilt only when the
    /// label getter's text changes.
    /// </summary>
    public static Func<string>? PrepareShortcutTextGetter(string label, Func<string>? labelGetter, Key? shortcut)
    {
        if (shortcut is not { } key)
        {
            return labelGetter;
        }

        string shortcutText = " (" + key + ")";
        if (labelGetter is null)
        {
            string fixedText = (label ?? string.Empty) + shortcutText;
            return () => fixedText;
        }

        string? lastInner = null;
        string lastText = shortcutText;
        return () =>
        {
            string inner = labelGetter() ?? string.Empty;
            if (!string.Equals(inner, lastInner, StringComparison.Ordinal))
            {
                lastInner = inner;
                lastText = inner + shortcutText;
            }

            return lastText;
        };
    }

    public override void Draw(float height)
    {
        bool enabled = IsEnabled();
        base.Draw(height);

        // The GUI runs several events a frame: the frame check fires a shortcut once.
        if (enabled && _shortcut is { } key && GuiEvent.Current.Type == GuiEventType.KeyDown && Input.GetKeyDown(key) && _keyDownFrame != Time.FrameCount)
        {
            _keyDownFrame = Time.FrameCount;
            OnAction();
        }
    }

    public override bool IsEnabled() => EnabledCallback?.Invoke() ?? true;

    public override void OnAction() => _onAction?.Invoke();
}
