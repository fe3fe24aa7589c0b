/*
 * Keeps the typed text between drawings: Draw stores what the field returns, and a null from the
 * constructor or the setter becomes an empty string.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>A one-line text field on a page.</summary>
public class DebugMenuTextInput : DebugMenuBaseItem
{
    private string _text;

    public DebugMenuTextInput(string text = "")
        : base(string.Empty)
    {
        _text = text ?? string.Empty;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public override void Draw(float height) => _text = GuiLayout.TextField(_text, Gui.Skin.TextField);
}
