/*
 * Creates UI rectangles for the card screens: Centered and Label both end in Element, which makes
 * the object and sets its anchors.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Content.Cards;

/// <summary>Small builders of rect elements shared by the card screens.</summary>
internal static class UiParts
{
    /// <summary>
    /// A null parent leaves the element a root, as the card templates need. With equal anchors
    /// sizeDelta is the plain size; with anchors 0 and 1 it is added to the parent's size, so zero
    /// fills the parent.
    /// </summary>
    public static RectTransform Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Centered(string name, Transform? parent, Vector2 position, Vector2 size) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var text = Centered(name, parent, position, size).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        return text;
    }
}
