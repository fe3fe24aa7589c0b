/*
 * Draws a text as a button and serves as the base of the clickable items. Draw asks IsEnabled
 * once, picks the color, draws GetLabel's text and passes a press to OnAction, which subclasses
 * override.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>A button-shaped text; without an enabled callback it is drawn disabled (yellow) and does nothing.</summary>
public class DebugMenuLabel : DebugMenuBaseItem
{
    public static readonly Color DisabledColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private const float LabelPollSeconds = 0.2f;

    private readonly Func<bool>? _enabledCallback;
    private readonly Func<string>? _labelGetter;
    private readonly GuiLayoutOption[] _layout;
    private GuiStyle? _style;
    private float _lastLabelGetterTime;

    public DebugMenuLabel(string label, Func<string>? labelGetter = null, GuiLayoutOption? layout = null, Func<bool>? enabledCallback = null, Func<Color>? enabledColorGetter = null)
        : base(label)
    {
        _labelGetter = labelGetter;
        _layout = [layout ?? GuiLayout.Height(150f)];
        _enabledCallback = enabledCallback;
        _enabledColorGetter = enabledColorGetter;
    }

    private protected Func<Color>? _enabledColorGetter;

    private protected Func<bool>? EnabledCallback => _enabledCallback;

    public override void Draw(float height)
    {
        var saved = Gui.Color;
        bool enabled = IsEnabled();
        Gui.Color = enabled ? _enabledColorGetter?.Invoke() ?? saved : DisabledColor;
        _style ??= new GuiStyle(Gui.Skin.Button) { WordWrap = true };
        // The button comes first in the condition because it must be drawn even when the item is
        // disabled; the press is then ignored.
        if (GuiLayout.Button(GetLabel(), _style, _layout) && enabled)
        {
            OnAction();
        }

        Gui.Color = saved;
    }

    public virtual bool IsEnabled() => _enabledCallback?.Invoke() ?? false;

    /// <summary>The label; a label getter is asked at most every 0.2 s of real time.</summary>
    public virtual string GetLabel()
    {
        if (_labelGetter is null)
        {
            return _label;
        }

        float now = Time.RealtimeSinceStartup;
        // Polled at 10.0 s, the getter is not asked at 10.1 s but is at 10.3 s. The time starts at
        // 0, so the constructor's label shows during the first 0.2 s. The polled text replaces
        // _label, and with it the item's Name.
        if (now - _lastLabelGetterTime > LabelPollSeconds)
        {
            _lastLabelGetterTime = now;
            _label = _labelGetter() ?? string.Empty;
        }

        return _label;
    }

    public virtual void OnAction()
    {
    }
}
