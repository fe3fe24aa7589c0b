/*
 * Draws a float as a button showing the value and one button per increment, in array order. It
 * keeps the increments but not the value, so the caller must store what onChanged reports and pass
 * it to the next Draw. Unlike the decimal editor it adds each increment with its fraction.
 */
using System.Globalization;
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Dynamic;

/// <summary>Edits a float with one button per increment.</summary>
public class DynamicFloatEditor
{
    private readonly float[] _incrementValues;

    public DynamicFloatEditor(float[] incrementValues)
    {
        ArgumentNullException.ThrowIfNull(incrementValues);
        _incrementValues = incrementValues;
    }

    public void Draw(string label, float value, GuiStyle btnStyle, Action<float> onChanged, bool isHorizontal = true, Func<float, Color>? colorGetter = null, params GuiLayoutOption[] options)
    {
        var saved = Gui.Color;
        DynamicNumberEditor.Begin(isHorizontal);
        try
        {
            if (colorGetter is not null)
            {
                Gui.Color = colorGetter(value);
            }

            GuiLayout.Button(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", label, value), btnStyle, options);
            foreach (float step in _incrementValues)
            {
                if (GuiLayout.Button(DynamicNumberEditor.StepText(step, step > 0f), btnStyle, DynamicNumberEditor.StepLayout))
                {
                    value += step;
                    onChanged?.Invoke(value);
                }
            }
        }
        finally
        {
            // Restoring in finally keeps the tint from spreading to later controls and closes the
            // group even when a callback throws.
            Gui.Color = saved;
            DynamicNumberEditor.End(isHorizontal);
        }
    }
}
