/*
 * Draws a text field with a button that hands the current text to the caller's action. The text
 * lives here between drawings, so a changed initialText has no effect until Reset is called. The
 * container supplies the page width that limits the field.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Dynamic;

/// <summary>A text field with an action button; the initial text is loaded on the first drawing and after <see cref="Reset"/>.</summary>
public class DynamicTextEditor
{
    private readonly DebugMenuContainer _container;
    private bool _isInitialState = true;
    private GuiLayoutOption[] _fieldLayout = [];
    /// <summary>
    /// NaN equals no real width, so the first drawing builds the layout; later ones reuse it until
    /// the width changes.
    /// </summary>
    private float _fieldWidth = float.NaN;

    public DynamicTextEditor(DebugMenuContainer container)
    {
        _container = container;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>
    /// Text keeps its old content until the next Draw loads the initial text.
    /// </summary>
    public void Reset() => _isInitialState = true;

    public void Draw(string label, string initialText, GuiStyle btnStyle, GuiStyle fieldStyle, Action<string> onAction, bool isHorizontal = true, bool isButtonFirst = false, Func<string, Color>? colorGetter = null)
    {
        var saved = Gui.Color;
        if (_isInitialState)
        {
            Text = initialText ?? string.Empty;
            _isInitialState = false;
        }

        DynamicNumberEditor.Begin(isHorizontal);
        try
        {
            if (colorGetter is not null)
            {
                Gui.Color = colorGetter(Text);
            }

            // A button ahead of the field passes the text from before this call's edit; the one
            // after the field passes the edited text.
            if (isButtonFirst && !string.IsNullOrEmpty(label) && GuiLayout.Button(label, btnStyle))
            {
                onAction?.Invoke(Text);
            }

            float width = _container.MenuPositionCurrent.Width - Gui.Skin.VerticalScrollbar.FixedWidth - 10f;
            if (!width.Equals(_fieldWidth))
            {
                _fieldWidth = width;
                _fieldLayout = [GuiLayout.MaxWidth(width)];
            }

            Text = GuiLayout.TextField(Text, fieldStyle, _fieldLayout);
            if (!isButtonFirst && !string.IsNullOrEmpty(label) && GuiLayout.Button(label, btnStyle))
            {
                onAction?.Invoke(Text);
            }
        }
        finally
        {
            Gui.Color = saved;
            DynamicNumberEditor.End(isHorizontal);
        }
    }
}
