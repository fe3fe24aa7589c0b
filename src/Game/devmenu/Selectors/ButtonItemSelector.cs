using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Selectors;

/// <summary>
/// Cycles through a fixed list by the mouse button of the press: primary next, secondary previous,
/// middle the first entry (the default value when it was put in front). Every press reports the value.
/// </summary>
public class ButtonItemSelector<T> : DebugMenuItem
{
    private readonly List<T> _list;
    private readonly Action<T>? _onChanged;
    private T _selectedValue;
    private T _labelValue = default!;
    private string? _labelText;

    public ButtonItemSelector(string label, List<T> list, T selectedValue, T defaultValue, Action<T>? onChanged, Func<bool>? enabledCallback = null)
        : base(label, null, null, null, null, enabledCallback, null)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Contains(defaultValue))
        {
            _list = list;
        }
        else
        {
            _list = new List<T>(list.Count + 1) { defaultValue };
            _list.AddRange(list);
        }

        _onChanged = onChanged;
        _selectedValue = selectedValue;
    }

    public IReadOnlyList<T> Values => _list;

    public T SelectedValue => _selectedValue;

    /// <summary>The label + ": " + the selected value, or "None"; rebuilt only when the value changes.</summary>
    public override string GetLabel()
    {
        if (_labelText is null || !EqualityComparer<T>.Default.Equals(_labelValue, _selectedValue))
        {
            _labelValue = _selectedValue;
            _labelText = _label + ": " + (_selectedValue?.ToString() ?? "None");
        }

        return _labelText;
    }

    public override void OnAction()
    {
        base.OnAction();
        int button = GuiEvent.Current.Button;
        int i = _list.IndexOf(_selectedValue);
        int count = _list.Count;
        switch (button)
        {
            case 2:
                i = 0;
                break;
            case 0:
                i = (i + 1) % count;
                break;
            case 1:
                i--;
                if (i < 0)
                {
                    i = count - 1;
                }

                break;
            default:
                // Another button leaves the choice; one not in the list has no entry to keep.
                if (i < 0)
                {
                    return;
                }

                break;
        }

        _selectedValue = _list[i];
        _onChanged?.Invoke(_selectedValue);
    }
}
