using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Selectors;

/// <summary>A page with one button per value of an enumeration; choosing one reports it and goes back.</summary>
public class EnumSelectorSubMenu<T> : DebugSubMenu
    where T : struct, Enum
{
    private static readonly GuiLayoutOption[] ValueLayout = [GuiLayout.MinHeight(50f)];

    private readonly T[] _types;
    private readonly Action<T>? _onChanged;
    private readonly Func<T> _valueGetter;

    public EnumSelectorSubMenu(DebugMenuContainer container, Action<T>? onChanged, Func<T> valueGetter, Func<bool>? enableCallback = null)
        : base(container, typeof(T).Name, null, false, DefaultColumnCount, null, null, enableCallback, null)
    {
        ArgumentNullException.ThrowIfNull(valueGetter);
        _onChanged = onChanged;
        _valueGetter = valueGetter;

        // Enum.GetValues orders by the values read as unsigned, so negative values come last.
        _types = Enum.GetValues<T>();
    }

    public IReadOnlyList<T> Types => _types;

    public override string GetLabel() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}", typeof(T).Name, _valueGetter());

    public override void DrawElements(float height)
    {
        base.DrawElements(height);
        foreach (var value in _types)
        {
            if (GuiLayout.Button(value.ToString(), BtnStyle, ValueLayout))
            {
                _onChanged?.Invoke(value);
                Container.PopMenu();
            }
        }
    }
}
