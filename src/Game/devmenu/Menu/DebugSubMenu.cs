/*
 * Represents a page in two roles. On its parent page it is an ordinary item, whose press or
 * shortcut runs OnAction and pushes it onto the container's stack; once on top, the container
 * calls DrawElements, and the title button pops it. Membership is held twice, in the element list
 * and in each item's Parent, and Add and Remove keep the two in step. The styles are built at the
 * first drawing, because they copy the current GUI skin.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>
/// A page of the menu: in its parent page a button (its label and shortcut) that opens it, and when
/// shown a title that goes back and its items, in columns filled top to bottom, left to right.
/// </summary>
public class DebugSubMenu : DebugMenuItem
{
    public const int DefaultColumnCount = 2;

    private static readonly GuiLayoutOption[] TitleLayout = [GuiLayout.MaxHeight(20f)];

    private readonly DebugMenuContainer _container;
    private readonly int _columnCount;
    private readonly List<DebugMenuBaseItem> _elements = [];
    private readonly bool _isMultiColumn;
    private bool _isGuiInitialized;
    private GuiStyle? _btnStyle;
    private GuiStyle? _btnStyleSmall;
    private GuiStyle? _btnStyleSmallWrapped;
    private GuiStyle? _btnStyleWrapped;
    private GuiStyle? _fieldStyle;
    private GuiStyle? _lineStyle;
    private GuiLayoutOption[]? _lineLayout;
    private float _lineLayoutHeight;

    /// <summary>
    /// The base gets a null action because OnAction is overridden to open the page.
    /// </summary>
    public DebugSubMenu(DebugMenuContainer container, string name, Key? shortcut = null, bool isMultiColumn = true, int columnCount = DefaultColumnCount, Func<string>? getLabel = null, GuiLayoutOption? layout = null, Func<bool>? enabledCallback = null, Func<Color>? enabledColorGetter = null)
        : base(name, null, getLabel, layout, shortcut, enabledCallback, enabledColorGetter)
    {
        ArgumentNullException.ThrowIfNull(container);
        _container = container;
        _isMultiColumn = isMultiColumn;
        _columnCount = columnCount;
    }

    public IReadOnlyList<DebugMenuBaseItem> Elements => _elements;

    public int ColumnCount => _columnCount;

    public bool IsMultiColumn => _isMultiColumn;

    private protected DebugMenuContainer Container => _container;

    /// <summary>
    /// The style properties fall back to the skin's own styles until InitializeGui has run.
    /// </summary>
    private protected GuiStyle BtnStyle => _btnStyle ?? Gui.Skin.Button;

    private protected GuiStyle BtnStyleSmall => _btnStyleSmall ?? Gui.Skin.Button;

    private protected GuiStyle BtnStyleSmallWrapped => _btnStyleSmallWrapped ?? Gui.Skin.Button;

    private protected GuiStyle BtnStyleWrapped => _btnStyleWrapped ?? Gui.Skin.Button;

    private protected GuiStyle FieldStyle => _fieldStyle ?? Gui.Skin.TextField;

    /// <summary>The column sizes a page of n elements gets: the first n mod c columns one more. A count below 1 counts as 1.</summary>
    public static int[] ColumnSizes(int elementCount, int columnCount)
    {
        int columns = Math.Max(1, columnCount);
        int per = elementCount / columns;
        int rem = elementCount % columns;
        var sizes = new List<int>();
        // Seven elements in three columns give 3, 2, 2. The loop ends when all are placed, so two
        // elements in five columns give 1, 1, and no elements give an empty array.
        for (int column = 0, placed = 0; placed < elementCount; column++)
        {
            int size = per + (column < rem ? 1 : 0);
            sizes.Add(size);
            placed += size;
        }

        return [.. sizes];
    }

    public void Add(DebugMenuBaseItem item, int index = -1, Type? prevItemType = null, Type? nextItemType = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Leaving the old page first keeps the item on one page. When that page is this one, the
        // list is already one shorter when the positions below are looked up.
        item.Parent?.Remove(item);
        item.Parent = this;
        if (prevItemType is not null && IndexOfClass(prevItemType) is var prev and >= 0)
        {
            index = prev + 1;
        }

        // Checked last, so a found next type wins over a found previous type, and either wins over
        // the given index. A type that is not on the page changes nothing.
        if (nextItemType is not null && IndexOfClass(nextItemType) is var next and >= 0)
        {
            index = next;
        }

        // The default of -1, an index equal to the count and anything beyond it append the item.
        if (index >= 0 && index < _elements.Count)
        {
            _elements.Insert(index, item);
        }
        else
        {
            _elements.Add(item);
        }
    }

    public bool Remove(DebugMenuBaseItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // The parent is cleared just when it is this page, so a call on the wrong page leaves the
        // item's link alone.
        if (ReferenceEquals(item.Parent, this))
        {
            item.Parent = null;
        }

        return _elements.Remove(item);
    }

    public override void OnAction() => _container.PushMenu(this);

    /// <summary>A page that ends leaves the menu's stack with every page above it, so nothing shows a page of a finished scope.</summary>
    public override void Dispose()
    {
        // Goes through the container, which refuses to remove its root; the base call then takes
        // the button off the parent page.
        _container.RemoveFromStack(this);
        base.Dispose();
    }

    public virtual void DrawElements(float height)
    {
        InitializeGui();
        var saved = Gui.Color;
        string title = GetLabel();
        if (!string.IsNullOrEmpty(title))
        {
            Gui.Color = _enabledColorGetter?.Invoke() ?? saved;
            if (GuiLayout.Button(title, TitleLayout))
            {
                _container.PopMenu();
                // The page is no longer on top, so its items are skipped; no layout group is open
                // yet that would need closing.
                return;
            }

            Gui.Color = saved;
        }

        // The count is taken before the loop, so the groups opened for the first item are closed
        // below even if an item's Draw removes items.
        int n = _elements.Count;
        int columns = Math.Max(1, _columnCount);
        int per = n / columns;
        int rem = n % columns;
        int column = 0;
        int next = 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            // The index next marks where a new column starts. Five items in two columns give per 2
            // and rem 1: the first column starts at 0 and sets next to 3, the second starts at 3
            // and sets it to 5, which is never reached.
            if (_isMultiColumn && i == next)
            {
                if (next == 0)
                {
                    GuiLayout.BeginHorizontal();
                }
                else
                {
                    GuiLayout.EndVertical();
                    column++;
                }

                GuiLayout.BeginVertical();
                next += per + (column < rem ? 1 : 0);
            }

            _elements[i].Draw(height);
        }

        if (n > 0 && _isMultiColumn)
        {
            GuiLayout.EndVertical();
            GuiLayout.EndHorizontal();
        }
    }

    /// <summary>
    /// Returns true just for the call that builds the styles, so an override can tell when to build
    /// its own.
    /// </summary>
    public virtual bool InitializeGui()
    {
        if (_isGuiInitialized)
        {
            return false;
        }

        _isGuiInitialized = true;
        var skin = Gui.Skin;
        _btnStyle = new GuiStyle(skin.Button) { FixedHeight = 60f, FontSize = 30, Bold = true };
        _btnStyleSmall = new GuiStyle(skin.Button) { FixedHeight = 40f, FontSize = 25, Bold = true };
        _btnStyleSmallWrapped = new GuiStyle(skin.Button) { WordWrap = true, FontSize = 25 };
        _btnStyleWrapped = new GuiStyle(skin.Button) { WordWrap = true };
        _fieldStyle = new GuiStyle(skin.TextField) { FixedHeight = 40f, FontSize = 25, Bold = true };
        _lineStyle = new GuiStyle();
        _lineStyle.Normal.Background = _container.GenerateBackgroundTexture(Color.White);
        return true;
    }

    public virtual void DrawLine(Color color, float height = 5f)
    {
        var saved = Gui.Color;
        Gui.Color = color;
        // The layout is cached for one height, so drawing lines of alternating heights rebuilds it
        // each time.
        if (_lineLayout is null || _lineLayoutHeight != height)
        {
            _lineLayout = [GuiLayout.ExpandWidth(true), GuiLayout.Height(height)];
            _lineLayoutHeight = height;
        }

        GuiLayout.Box(string.Empty, _lineStyle ?? GuiStyle.None, _lineLayout);
        Gui.Color = saved;
    }

    private int IndexOfClass(Type type)
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            // Compares the exact class, so an item of a derived type does not match; the first
            // match counts.
            if (_elements[i].GetType() == type)
            {
                return i;
            }
        }

        return -1;
    }
}
