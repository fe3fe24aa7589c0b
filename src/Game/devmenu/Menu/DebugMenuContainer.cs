/*
 * Runs the developer menu from the two events of its drawer. The per-frame event handles the keys;
 * the GUI event sets the skin, draws the "Menu" button and, when the menu is open, the page on top
 * of the stack. Pages enter the stack through PushMenu and leave through PopMenu or
 * RemoveFromStack, and the root stays at the bottom. Initialize must run once before any drawing,
 * because it scales the rectangles, pushes the root and subscribes to the drawer.
 */
using System.Numerics;
using Fenrook.Debugging.Utility;
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>
/// One developer menu: the page stack, the open state, the rectangles and the styles of the overlay.
/// F1 or the "Menu" button toggle it; Escape goes back one page, or closes it at the root.
/// </summary>
public sealed class DebugMenuContainer : IInitializable
{
    private static readonly Color BackgroundColor = new(60f / 255f, 60f / 255f, 60f / 255f, 200f / 255f);

    private readonly DebugMenuDrawer _drawer;
    private readonly DebugSubMenu _root;
    private readonly Stack<DebugSubMenu> _menustack;
    private readonly List<Texture2D> _generatedBgTextures;
    private GuiSkin? _skin;
    /// <summary>
    /// The drawer's rectangles as first seen, in fractions of the screen; SetScale scales from
    /// these each time.
    /// </summary>
    private Rect _buttonPositionOriginal;
    private Rect _menuPositionOriginal;
    private bool _isOpened;
    private Vector2 _scrollPosition;
    private Vector3 _menuScale;
    private GuiStyle? _horizontalScrollbar;
    private GuiStyle? _verticalScrollbar;
    private GuiStyle? _buttonStyle;
    private GuiStyle? _backgroundStyle;
    private bool _isHiddenForSession;

    public DebugMenuContainer(DebugMenuDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        _drawer = drawer;
        _menuScale = Vector3.One;
        _menustack = new Stack<DebugSubMenu>();
        _generatedBgTextures = new List<Texture2D>(10);
        // The empty name leaves the root without a title button, as there is no page to go back
        // to.
        _root = new DebugSubMenu(this, string.Empty, null, true, DebugSubMenu.DefaultColumnCount);
    }

    public bool IsTransparentBackground { get; set; }

    /// <summary>Where the current page is drawn, in pixels.</summary>
    public Rect MenuPositionCurrent { get; set; }

    /// <summary>
    /// Needs both the scene object to be active and the drawer component to be enabled.
    /// </summary>
    public bool Enabled => _drawer.SceneObject.ActiveSelf && _drawer.Enabled;

    public Vector3 MenuScale => _menuScale;

    public bool NeedUpscale => false;

    public bool IsOpened => _isOpened;

    /// <summary>The page shown: the top of the stack.</summary>
    public DebugSubMenu? CurrentMenu => _menustack.Count > 0 ? _menustack.Peek() : null;

    public DebugSubMenu Root => _root;

    public int StackDepth => _menustack.Count;

    public DebugMenuDrawer Drawer => _drawer;

    public bool IsHiddenForSession
    {
        get => _isHiddenForSession;
        set
        {
            _isHiddenForSession = value;
            UpdateEnabledState();
        }
    }

    public void Initialize()
    {
        // Scaling comes before the push, because PushMenu copies the drawer's rectangle into
        // MenuPositionCurrent. A second call would subscribe the handlers twice, and one press of
        // F1 would then open and close the menu.
        SetScale(1f, 1f);
        PushMenu(_root);
        _drawer.Updated += Drawer_Updated;
        _drawer.GuiUpdated += Drawer_GuiUpdated;
    }

    public void PushMenu(DebugSubMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        // A page change drops any rectangle the previous page had set.
        MenuPositionCurrent = _drawer.MenuPosition;
        _menustack.Push(menu);
    }

    /// <summary>Goes back one page; the root always stays.</summary>
    public void PopMenu()
    {
        MenuPositionCurrent = _drawer.MenuPosition;
        if (_menustack.Count > 1)
        {
            _menustack.Pop();
        }
    }

    /// <summary>Takes a page and every page above it off the stack (a page that has been disposed).</summary>
    public void RemoveFromStack(DebugSubMenu menu)
    {
        // Without this test, a page that is not on the stack would make the loop below pop
        // everything down to the root.
        if (ReferenceEquals(menu, _root) || !_menustack.Contains(menu))
        {
            return;
        }

        // With root, A, B and C on the stack, removing A pops C, B and A and leaves the root
        // showing.
        while (_menustack.Count > 1)
        {
            if (ReferenceEquals(_menustack.Pop(), menu))
            {
                break;
            }
        }

        MenuPositionCurrent = _drawer.MenuPosition;
    }

    public Texture2D GenerateBackgroundTexture(Color color)
    {
        var texture = DebugGuiUtility.GenerateBackgroundTexture(color);
        _generatedBgTextures.Add(texture);
        return texture;
    }

    /// <summary>
    /// A factor of zero or less leaves that axis as it was.
    /// </summary>
    public void SetScale(float x, float y)
    {
        if (x > 0f)
        {
            _menuScale.X = x;
        }

        if (y > 0f)
        {
            _menuScale.Y = y;
        }

        // A default rectangle means that nothing has been captured yet. Capturing once matters
        // because the drawer's properties are overwritten below; scaling them again would compound
        // with every call.
        if (_buttonPositionOriginal == default)
        {
            _buttonPositionOriginal = _drawer.ButtonPosition;
            _menuPositionOriginal = _drawer.MenuPosition;
        }

        var (width, height) = ScreenSize();
        var screen = new Vector2(width, height);
        _drawer.ButtonPosition = DebugGuiUtility.ScaleRect(_buttonPositionOriginal, screen);
        var menu = DebugGuiUtility.ScaleRect(_menuPositionOriginal, screen);
        // The height is divided by the vertical scale because the GUI matrix multiplies it again:
        // 600 pixels at a scale of 2 become 300 here.
        _drawer.MenuPosition = menu with { Height = menu.Height / _menuScale.Y };
        MenuPositionCurrent = _drawer.MenuPosition;
    }

    public void AddItem(DebugMenuBaseItem item, int index = -1, Type? prevItemType = null, Type? nextItemType = null) =>
        _root.Add(item, index, prevItemType, nextItemType);

    public void RefreshScale() => SetScale(1f, 1f);

    public void BuildRoot() => PushMenu(_root);

    /// <summary>
    /// Closes the menu whatever its state, where Flip would open a closed one.
    /// </summary>
    public void ForceHide()
    {
        _isOpened = false;
        ResetStack();
    }

    /// <summary>Draws the "Menu" button and tells whether the menu is open after it.</summary>
    public bool CheckOpened()
    {
        // Built on first use, since it copies the button style of the skin that is current during
        // a GUI event.
        if (_buttonStyle is null)
        {
            _buttonStyle = new GuiStyle(Gui.Skin.Button);
            _buttonStyle.Normal.Background = GenerateBackgroundTexture(DebugGuiUtility.TopButtonColor);
        }

        Gui.Color = Color.White;
        Gui.ClaimPointer(_drawer.ButtonPosition);
        if (Gui.Button(_drawer.ButtonPosition, "Menu", _buttonStyle))
        {
            Flip();
        }

        return _isOpened;
    }

    public void Flip()
    {
        // Both directions reset the stack, so the menu opens at its root page.
        _isOpened = !_isOpened;
        ResetStack();
    }

    public void DrawMenu()
    {
        // Runs at each GUI event while the menu is open, so the rectangles follow a change of
        // screen size. It also puts the scale back to 1 and MenuPositionCurrent back to the
        // drawer's rectangle.
        SetScale(1f, 1f);
        var saved = Gui.Matrix;
        Gui.Matrix = Gui.TranslateScale(new Vector3(_menuScale.X, _menuScale.Y, 0f), _menuScale);
        if (_backgroundStyle is null)
        {
            _backgroundStyle = new GuiStyle();
            _backgroundStyle.Normal.Background = GenerateBackgroundTexture(BackgroundColor);
        }

        if (_horizontalScrollbar is null || _verticalScrollbar is null)
        {
            _horizontalScrollbar = new GuiStyle(Gui.Skin.HorizontalScrollbar);
            _verticalScrollbar = new GuiStyle(Gui.Skin.VerticalScrollbar);
        }

        Gui.ClaimPointer(MenuPositionCurrent);
        GuiLayout.BeginArea(MenuPositionCurrent, IsTransparentBackground ? null : _backgroundStyle);
        _scrollPosition = GuiLayout.BeginScrollView(_scrollPosition, _horizontalScrollbar, _verticalScrollbar);
        // Peek needs a page on the stack, which Initialize and ResetStack provide by pushing the
        // root. Items receive a tenth of the screen height, 72 for a height of 720.
        _menustack.Peek().DrawElements(ScreenSize().Height * 0.1f);
        GuiLayout.EndScrollView();
        GuiLayout.EndArea();
        Gui.Matrix = saved;
    }

    public void UpdateEnabledState()
    {
        bool wanted = !_isHiddenForSession;
        if (wanted == Enabled)
        {
            return;
        }

        // Closing before the drawer is switched off means that the menu is closed when it is shown
        // again.
        if (_isHiddenForSession)
        {
            ForceHide();
        }

        _drawer.SceneObject.SetActive(wanted);
        _drawer.Enabled = wanted;
    }

    public void UpdateInputState()
    {
    }

    private void Drawer_GuiUpdated(DebugMenuDrawer sender, EventArgs args)
    {
        if (_skin is null)
        {
            _skin = Gui.Skin.Clone();
            foreach (var style in new[] { _skin.Button, _skin.Label, _skin.TextField })
            {
                style.FontSize = 30;
                style.Bold = true;
            }
        }

        // The skin must be set before CheckOpened and DrawMenu, which copy their styles from it.
        // CheckOpened returns the state after a press, so the page appears in the same event.
        Gui.Skin = _skin;
        Gui.Depth = 0;
        if (CheckOpened())
        {
            DrawMenu();
        }
    }

    private void Drawer_Updated(DebugMenuDrawer sender, EventArgs args)
    {
        if (_isOpened && Input.GetKeyDown(Key.Escape))
        {
            if (ReferenceEquals(_menustack.Peek(), _root))
            {
                Flip();
            }
            else
            {
                PopMenu();
            }
        }

        if (Input.GetKeyDown(Key.F1))
        {
            Flip();
        }
    }

    private void ResetStack()
    {
        // Clearing also drops the root, so it is pushed again at once; that push resets the page
        // rectangle too.
        _menustack.Clear();
        PushMenu(_root);
    }

    private (int Width, int Height) ScreenSize()
    {
        // The drawer's own engine is preferred to the current one; with neither, a size of 1280 by
        // 720 stands in.
        var engine = _drawer.SceneObject.Engine ?? GameEngine.Current;
        if (engine is null)
        {
            return (1280, 720);
        }

        var world = RenderWorld.For(engine);
        return (world.ScreenWidth, world.ScreenHeight);
    }
}
