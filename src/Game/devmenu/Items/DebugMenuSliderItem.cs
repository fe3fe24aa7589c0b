using System.Globalization;
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>
/// A button that applies a value and a slider that sets it: with an outside value getter every
/// drag applies at once (immediate), without one nothing is applied until the button is pressed.
/// </summary>
public class DebugMenuSliderItem : DebugMenuBaseItem
{
    private static readonly GuiLayoutOption[] ButtonLayout = [GuiLayout.Height(23f)];

    private readonly GuiLayoutOption[] _layout;
    private readonly float _min;
    private readonly float _max;
    private readonly Action<float> _func;
    private readonly Func<float>? _immediateValueGetter;
    private readonly Func<DebugMenuSliderItem, string>? _getLabel;
    private GuiStyle? _thumb;
    private float _value;
    private float _textValue = float.NaN;
    private string _text = string.Empty;

    public DebugMenuSliderItem(string label, float start, float min, float max, Action<float> func, Func<float>? immediateValueGetter = null, Func<DebugMenuSliderItem, string>? getLabel = null, GuiLayoutOption? layout = null)
        : base(label)
    {
        ArgumentNullException.ThrowIfNull(func);
        _value = start;
        _min = min;
        _max = max;
        _func = func;
        _immediateValueGetter = immediateValueGetter;
        _getLabel = getLabel;
        _layout = [layout ?? GuiLayout.Height(23f)];
    }

    public float Value => _value;

    public float Min => _min;

    public float Max => _max;

    /// <summary>Whether two slider values differ beyond float noise (relative 1e-6, at least 8 of the smallest float).</summary>
    public static bool Differs(float a, float b) =>
        MathF.Abs(a - b) >= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public override void Draw(float height)
    {
        _thumb ??= new GuiStyle(Gui.Skin.HorizontalSliderThumb) { FixedWidth = 20f, FixedHeight = 30f };
        if (GuiLayout.Button(ButtonText(), ButtonLayout))
        {
            _func(_value);
        }

        if (_immediateValueGetter is not null)
        {
            _value = _immediateValueGetter();
        }

        float moved = GuiLayout.HorizontalSlider(_value, _min, _max, Gui.Skin.HorizontalSlider, _thumb, _layout);
        if (_immediateValueGetter is not null)
        {
            if (Differs(moved, _value))
            {
                _func(moved);
            }
        }
        else
        {
            _value = moved;
        }
    }

    private string ButtonText()
    {
        if (_getLabel is not null)
        {
            return _getLabel(this) ?? string.Empty;
        }

        // Rebuilt only when the value changes.
        if (!_textValue.Equals(_value))
        {
            _textValue = _value;
            _text = _label + ": " + _value.ToString("0.00", CultureInfo.InvariantCulture);
        }

        return _text;
    }
}
