using System.Numerics;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.UI;

/// <summary>Builders for UI tests: a host with a screen canvas and elements placed by anchors.</summary>
internal static class UiFixture
{
    public static (TestHost Host, Canvas Canvas) Screen(int width = 1920, int height = 1080)
    {
        var host = new TestHost();
        host.CreateScene();
        RenderWorld.For(host.Engine).SetScreenSize(width, height);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        return (host, canvas);
    }

    public static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A centred box of the given size with an image (a raycast target).</summary>
    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rect.SceneObject.AddComponent<Image>();
    }

    /// <summary>The world (screen-pixel) rectangle of a screen-space element as (x, y, width, height) from the bottom left.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
