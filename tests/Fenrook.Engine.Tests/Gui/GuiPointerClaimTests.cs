/*
 * Checks that a rectangle claimed during GUI drawing makes the input system report the pointer as
 * over the UI. A claim drawn in one step counts for the pointer events of the next, so each case
 * first steps with the claim, then scripts the pointer, steps again and reads the flag.
 */
using System.Numerics;
using Fenrook.Testing;
using Rect = Fenrook.Engine.Rect;

namespace Fenrook.Engine.Tests.Gui;

public class GuiPointerClaimTests
{
    /// <summary>
    /// Turns a y counted down from the top, as in GUI rectangles, into one counted up from the
    /// bottom of a 720 high screen: 120 becomes 600.
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(x, 720f - y);

    [Fact]
    public void A_claimed_rectangle_takes_the_pointer_from_the_next_frame_until_the_press_that_began_there_ends()
    {
        using var host = new TestHost();
        host.CreateScene();
        var probe = new SceneObject("Gui").AddComponent<GuiProbe>();
        bool claim = true;
        probe.Draw = () =>
        {
            if (claim)
            {
                Engine.Gui.Matrix = Engine.Gui.TranslateScale(new Vector3(10f, 0f, 0f), Vector3.One);
                Engine.Gui.ClaimPointer(new Rect(100, 100, 200, 50));
            }
        };
        host.Step();
        Assert.Equal([new Rect(110, 100, 200, 50)], GuiSystem.For(host.Engine).PointerClaims);

        // The matrix moves the claim to x 110 to 310, so 305 lies inside it but outside the
        // unmoved 100 to 300.
        host.PointerDown(Screen(305, 120));
        host.Step();
        Assert.True(host.Input.IsPointerOverUi, "inside the claim moved by the matrix");
        host.PointerMove(Screen(900, 600));
        host.Step();
        Assert.True(host.Input.IsPointerOverUi, "held after a press on the claim");
        host.PointerUp(Screen(900, 600));
        host.Step();
        Assert.True(host.Input.IsPointerOverUi, "released this frame");
        host.Step();
        Assert.False(host.Input.IsPointerOverUi);

        // Here 105 is inside the unmoved rectangle only.
        host.PointerDown(Screen(105, 120));
        host.Step();
        Assert.False(host.Input.IsPointerOverUi, "left of the moved claim");
        host.PointerUp(Screen(105, 120));
        host.Step();

        claim = false;
        host.Step();
        host.PointerDown(Screen(200, 120));
        host.Step();
        Assert.False(host.Input.IsPointerOverUi, "a claim not made in the last repaint is gone");
    }
}
