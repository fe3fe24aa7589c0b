using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Fixtures;

internal static class ScreenPoints
{
    /// <summary>The screen point in the middle of a screen-space element.</summary>
    public static Vector2 Centre(Component element)
    {
        var rect = element.GetComponent<RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        return new Vector2(middle.X, middle.Y);
    }

    /// <summary>Clicks a button with the scripted pointer.</summary>
    public static void Click(TestHost host, Component button) => host.Tap(Centre(button));
}
