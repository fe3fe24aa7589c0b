/*
 * Draws an integer as a button showing the value, the step buttons and an optional reset button,
 * inside one group from DynamicNumberEditor. The number stays with the caller, who must store what
 * onChanged reports for the next Draw to show it.
 */
using System.Globalization;
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Dynamic;

/// <summary>Edits an integer with one button per increment and, when it can reset, a red " X " that reports 0.</summary>
public class DynamicIntEditor
{
    private readonly int[] _incrementValues;

    public DynamicIntEditor(int[] incrementValues)
    {
        ArgumentNullException.ThrowIfNull(incrementValues);
        _incrementValues = incrementValues;
    }

    public void Draw(string label, int value, GuiStyle btnStyle, Action<int> onChanged, bool isHorizontal = true, bool canReset = false, Func<string>? labelGetter = null, Func<int, Color>? colorGetter = null, params GuiLayoutOption[] options)
    {
        var saved = Gui.Color;
        DynamicNumberEditor.Begin(isHorizontal);
        try
        {
            if (colorGetter is not null)
            {
                Gui.Color = colorGetter(value);
            }

            // The label getter's text replaces the whole caption, value included; a null getter or
            // a null result gives the "label: value" form.
            string text = labelGetter?.Invoke() ?? string.Format(CultureInfo.InvariantCulture, "{0}: {1}", label, value);
            GuiLayout.Button(text, btnStyle, options);
            foreach (int step in _incrementValues)
            {
                if (GuiLayout.Button(DynamicNumberEditor.StepText(step, step > 0), btnStyle, DynamicNumberEditor.StepLayout))
                {
                    value += step;
                    onChanged?.Invoke(value);
                }
            }

            if (canReset)
            {
                // Set after the step buttons are drawn, so that the red reaches just the reset
                // button; the finally block takes it back.
                Gui.Color = new Color(1f, 0f, 0f, 1f);
                if (GuiLayout.Button(" X ", btnStyle, DynamicNumberEditor.StepLayout))
                {
                    onChanged?.Invoke(0);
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
