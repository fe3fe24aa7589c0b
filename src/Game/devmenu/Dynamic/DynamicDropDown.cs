/*
 * Draws a chooser that stores neither the selection nor the open state: both arrive with each Draw
 * and go back through the callbacks. The head button reports the flipped open state; pressing a
 * listed item reports that item first and then a closed list.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Dynamic;

/// <summary>A drop-down drawn from the caller's state: the active value, and when open every other value.</summary>
public class DynamicDropDown
{
    public void Draw<T>(T[] items, T activeValue, bool isOpened, GuiStyle btnStyle, Action<T> onValueChanged, Action<bool> onOpenStateChanged, Func<T, string>? toString = null, Func<T, Color>? colorGetter = null, params GuiLayoutOption[] options)
    {
        ArgumentNullException.ThrowIfNull(items);
        var saved = Gui.Color;
        GuiLayout.BeginVertical();
        try
        {
            if (colorGetter is not null)
            {
                Gui.Color = colorGetter(activeValue);
            }

            if (GuiLayout.Button(TextOf(activeValue, toString), btnStyle, options))
            {
                // Flipping the parameter as well as reporting it makes the list below follow the
                // press within this same call.
                isOpened = !isOpened;
                onOpenStateChanged?.Invoke(isOpened);
            }

            if (isOpened)
            {
                foreach (var item in items)
                {
                    // Entries equal to the active value are skipped by equality, so duplicates of
                    // it disappear too.
                    if (EqualityComparer<T>.Default.Equals(item, activeValue))
                    {
                        continue;
                    }

                    Gui.Color = colorGetter is not null ? colorGetter(item) : saved;
                    if (GuiLayout.Button(TextOf(item, toString), btnStyle, options))
                    {
                        onValueChanged?.Invoke(item);
                        onOpenStateChanged?.Invoke(false);
                    }
                }
            }
        }
        finally
        {
            Gui.Color = saved;
            GuiLayout.EndVertical();
        }
    }

    /// <summary>
    /// A null from toString falls back to the value's own text, and a null value to an empty
    /// string.
    /// </summary>
    private static string TextOf<T>(T value, Func<T, string>? toString) =>
        (toString is not null ? toString(value) : null) ?? value?.ToString() ?? string.Empty;
}
