/*
 * Steps a choice through an array without owning either: the array and the current value are read
 * through callbacks on every press, and the new value is handed to a setter. OnAction and the "--"
 * button both end in ActivateNextItem, which finds the current value and works out the neighbour.
 * The label calls the same getter as the step, so it shows a change once the setter's effect is
 * visible there.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Selectors;

/// <summary>Cycles through a list given by callbacks: the main button moves forward, "--" back; both wrap around.</summary>
public class ListSelectorItem<T> : DebugMenuItem
{
    private static readonly GuiLayoutOption[] BackLayout = [GuiLayout.ExpandHeight(true), GuiLayout.MaxWidth(30f), GuiLayout.MaxHeight(50f)];

    private readonly Func<T[]> _listGetter;
    private readonly Func<(T Value, string Text)> _activeGetter;
    private readonly Action<T> _activeSetter;

    public ListSelectorItem(string label, Func<T[]> listGetter, Func<(T Value, string Text)> activeGetter, Action<T> activeSetter, GuiLayoutOption? layout = null, Key? shortcut = null, Func<bool>? enabledCallback = null, Func<Color>? enabledColorGetter = null)
        : base(label, null, PrepareLabelGetter(label, activeGetter), layout, shortcut, enabledCallback, enabledColorGetter)
    {
        ArgumentNullException.ThrowIfNull(listGetter);
        ArgumentNullException.ThrowIfNull(activeGetter);
        ArgumentNullException.ThrowIfNull(activeSetter);
        _listGetter = listGetter;
        _activeGetter = activeGetter;
        _activeSetter = activeSetter;
    }

    /// <summary>The current text alone for an empty label, else label + ": " + the current text.</summary>
    public static Func<string> PrepareLabelGetter(string label, Func<(T Value, string Text)> activeGetter)
    {
        // The base initialiser runs before the constructor's null checks, so a null getter arrives
        // here first and gets a plain label; the constructor then throws.
        if (activeGetter is null)
        {
            return () => label ?? string.Empty;
        }

        if (string.IsNullOrEmpty(label))
        {
            return () => activeGetter().Text ?? string.Empty;
        }

        return () => label + ": " + activeGetter().Text;
    }

    /// <summary>
    /// The label built by PrepareLabelGetter reads the getter directly, so overriding this does not
    /// alter the drawn label.
    /// </summary>
    public virtual string GetSelectedText() => _activeGetter().Text;

    public override void OnAction()
    {
        base.OnAction();
        ActivateNextItem();
    }

    public override void Draw(float height)
    {
        GuiLayout.BeginHorizontal();
        base.Draw(height);
        // Gui.Color is shared by whatever is drawn next, so the grey tint is put back after the
        // button.
        var saved = Gui.Color;
        Gui.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        if (IsEnabled() && GuiLayout.Button("--", BackLayout))
        {
            ActivateNextItem(-1);
        }

        Gui.Color = saved;
        GuiLayout.EndHorizontal();
    }

    public void ActivateNextItem(int delta = 1)
    {
        var current = _activeGetter().Value;
        var list = _listGetter();
        if (list is null || list.Length == 0)
        {
            throw new InvalidOperationException(GetType().Name + " [" + typeof(T).Name + "]: list is null or empty");
        }

        int i = Array.IndexOf(list, current);
        int j;
        if (i >= 0)
        {
            // With four entries, 3 + 1 wraps to 0 and 0 - 1 gives 3. Any negative result lands on
            // the last entry.
            j = i + delta;
            j = j < 0 ? list.Length - 1 : j % list.Length;
        }
        else
        {
            // A current value missing from the list restarts at the first entry, in either
            // direction.
            j = 0;
        }

        _activeSetter(list[j]);
    }
}
