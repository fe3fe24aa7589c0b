using Fenrook.Engine;

namespace Fenrook.Battle.FloatingCounters;

/// <summary>One floating number's world text.</summary>
public sealed class FloatingCounterView : Component
{
    private WorldText? _text;

    public WorldText? Text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>Shows the value rounded to the nearest whole number, halves to even.</summary>
    public void SetValue(float value)
    {
        if (_text.IsAlive())
        {
            _text.Text = NumberTexts.Rounded(value);
        }
    }

    public void SetColor(Color color)
    {
        if (_text.IsAlive())
        {
            _text.Color = color;
        }
    }
}
