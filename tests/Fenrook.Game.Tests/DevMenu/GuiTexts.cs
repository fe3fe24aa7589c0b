using Fenrook.Engine;

namespace Fenrook.Game.Tests.DevMenu;

/// <summary>The texts the GUI drew in its last repaint, with their lines (GUI pixels) and colours.</summary>
internal static class GuiTexts
{
    /// <summary>The first line of a text drawn in the last repaint, with its colour; null when it was not drawn.</summary>
    public static (Rect Line, Color Color)? Find(GuiSystem gui, string text)
    {
        var list = gui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind == UiDrawKind.Text && c.Text == text)
            {
                var (min, max) = c.Quad.Bounds();
                return (new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), c.Color);
            }
        }

        return null;
    }

    public static Rect Require(GuiSystem gui, string text) =>
        Find(gui, text)?.Line ?? throw new Xunit.Sdk.XunitException($"\"{text}\" was not drawn; drawn: {string.Join(" | ", Drawn(gui))}");

    public static List<string> Drawn(GuiSystem gui)
    {
        var texts = new List<string>();
        var list = gui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == UiDrawKind.Text && list[i].Text is { } t && !texts.Contains(t))
            {
                texts.Add(t);
            }
        }

        return texts;
    }
}
