/*
 * Draws a decimal as a button showing the value, followed by one button per step. The value lives
 * with the caller: it enters through Draw and leaves through onChanged, so a caller that does not
 * store the reported number sees the old one at the next drawing. DynamicNumberEditor supplies the
 * layout group, the step text and the step layout.
 */
using System.Globalization;
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Dynamic;

/// <summary>Edits a decimal with step buttons; each step is its increment truncated to a whole number (0.5 adds 0).</summary>
public class DynamicDecimalEditor
{
    private readonly decimal[] _incrementValues;

    public DynamicDecimalEditor(decimal[] incrementValues)
    {
        ArgumentNullException.ThrowIfNull(incrementValues);
        _incrementValues = incrementValues;
    }

    public void Draw(string label, decimal value, GuiStyle btnStyle, Action<decimal> onChanged, bool isHorizontal = true, Func<decimal, Color>? colorGetter = null, params GuiLayoutOption[] options)
    {
        var saved = Gui.Color;
        DynamicNumberEditor.Begin(isHorizontal);
        try
        {
            if (colorGetter is not null)
            {
                Gui.Color = colorGetter(value);
            }

            GuiLayout.Button(string.Format(CultureInfo.InvariantCulture, "{0}: {1:G0}", label, value), btnStyle, options);
            foreach (var increment in _incrementValues)
            {
                // Truncation goes toward zero, so 2.9 steps by 2 and -2.9 by -2. The cast throws
                // OverflowException when the whole part does not fit an int.
                int step = (int)decimal.Truncate(increment);
                if (GuiLayout.Button(DynamicNumberEditor.StepText(step, step > 0), btnStyle, DynamicNumberEditor.StepLayout))
                {
                    value += step;
                    onChanged?.Invoke(value);
                }
            }
        }
        finally
        {
            Gui.Color = saved;
            DynamicNumberEditor.End(isHorizontal);
        }
    }
}
