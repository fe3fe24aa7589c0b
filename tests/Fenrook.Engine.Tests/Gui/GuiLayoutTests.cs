/*
 * Draws one row of three buttons in a stepped frame and checks the rectangles the layout gives
 * them. The drawing code runs from the probe's OnGui for each GUI event and overwrites the same
 * array, so the assertions, made after the step, see what the last event left there.
 */
using Fenrook.Testing;
using Rect = Fenrook.Engine.Rect;

namespace Fenrook.Engine.Tests.Gui;

public class GuiLayoutTests
{
    [Fact]
    public void A_horizontal_group_gives_the_room_left_to_expanding_controls_within_their_limits()
    {
        using var host = new TestHost();
        host.CreateScene();
        var rects = new Rect[3];
        var probe = new SceneObject("Gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            GuiLayout.BeginArea(new Rect(10, 20, 400, 300));
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("Wide");
            rects[0] = GuiLayout.LastRect;
            GuiLayout.Button("--", GuiLayout.MaxWidth(40), GuiLayout.ExpandHeight(true), GuiLayout.MaxHeight(50));
            rects[1] = GuiLayout.LastRect;
            GuiLayout.Button("Fixed", GuiLayout.Width(90), GuiLayout.Height(70));
            rects[2] = GuiLayout.LastRect;
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        };

        host.Step();

        // The margin is read from the skin, so the expected numbers follow it. Neighbours share
        // one margin instead of adding two: one before the row, two between buttons and one after
        // make the four subtracted from the width below.
        var margin = GuiSystem.For(host.Engine).DefaultSkin.Button.Margin.Left;
        Assert.Equal(10 + margin, rects[0].X, 3);
        Assert.Equal(20 + margin, rects[0].Y, 3);
        Assert.Equal(40f, rects[1].Width, 3);
        Assert.Equal(90f, rects[2].Width, 3);
        Assert.Equal(70f, rects[2].Height, 3);
        Assert.Equal(50f, rects[1].Height, 3);

        // The expanding button takes all that the other two and the margins leave of the 400.
        Assert.Equal(400f - 40f - 90f - (4 * margin), rects[0].Width, 3);
        Assert.Equal(rects[0].XMax + margin, rects[1].X, 3);
        Assert.Equal(rects[1].XMax + margin, rects[2].X, 3);
    }
}
