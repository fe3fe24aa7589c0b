/*
 * Assembles the overlay with both teams' health bars and returns the view that ties them together.
 * Build creates the canvas, calls Bar once per side with mirrored anchors and offsets, then sets
 * the icons and stores both bar views on the parent view before switching the canvas on. Bar makes
 * its rectangles through Element and its texts through Label, and stores them on the single-team
 * view.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.TeamsHealthBars.UI;
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>The battle screen's two team bars along the top: the player's on the left, the enemy's on the right.</summary>
public static class TeamsHealthBarsTemplate
{
    public const float BarWidth = 520f;
    public const float BarHeight = 44f;

    /// <summary>Builds a screen canvas holding the two bars and returns their view.</summary>
    public static UITeamsHealthBarsView Build(string playerName = "You")
    {
        var canvasObject = new SceneObject("Teams Health Bars");

        // Built inactive, so the views wake with their parts in place.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().SortOrder = 5;
        var group = canvasObject.AddComponent<CanvasGroup>();
        // The bars are for display only, so the group lets pointer input through to what lies
        // beneath.
        group.BlocksRaycasts = false;
        var player = Bar(canvasObject.Transform, "Player Team Bar", left: true, Palette.TeamBlue, playerName);
        var enemy = Bar(canvasObject.Transform, "Enemy Team Bar", left: false, Palette.TeamRed, string.Empty);
        player.SetIcon(SpriteArt.Avatar(0));
        enemy.SetIcon(SpriteArt.Avatar(1));
        var view = canvasObject.AddComponent<UITeamsHealthBarsView>();
        view.CanvasGroup = group;
        view.PlayerTeamHealthBarView = player;
        view.EnemyTeamHealthBarView = enemy;
        canvasObject.SetActive(true);
        return view;
    }

    private static UISingleTeamHealthBarView Bar(Transform canvas, string name, bool left, Color color, string teamName)
    {
        // Used as the x anchor: 0 ties the bar and its parts to the left edge, 1 to the right
        // edge.
        float side = left ? 0f : 1f;
        // Distance from the screen edge to the bar's centre: 60 + 260 + 70 = 390, negated on the
        // right. The left bar thus spans 130 to 650, which leaves room for the icon outside it.
        float x = left ? 60f + (BarWidth * 0.5f) + 70f : -(60f + (BarWidth * 0.5f) + 70f);
        var bar = Element(name, canvas, new Vector2(side, 1f), new Vector2(side, 1f), new Vector2(x, -70f), new Vector2(BarWidth, BarHeight));
        var back = bar.SceneObject.AddComponent<Image>();
        back.Color = Palette.Ink with { A = 0.85f };

        // The fill grows from the bar's outer end.
        var fillPivot = new Vector2(left ? 0f : 1f, 0.5f);
        // Stretched over the bar with a size delta of -8, which insets it by 4 on each side: 512
        // by 36 inside 520 by 44.
        var root = Element("Fill Root", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8f, -8f));
        // The fixed width of 512 equals the root's width (520 - 8). Change both insets together,
        // or a full bar would fall short of its root or overrun it.
        var fill = Element("Fill", root.Transform, new Vector2(side, 0f), new Vector2(side, 1f), Vector2.Zero, new Vector2(BarWidth - 8f, 0f), fillPivot);
        fill.SceneObject.AddComponent<Image>().Color = color;
        // Has the same rectangle as the fill and is a later sibling, so the white flash covers the
        // same area.
        var blink = Element("Fill Blink", root.Transform, new Vector2(side, 0f), new Vector2(side, 1f), Vector2.Zero, new Vector2(BarWidth - 8f, 0f), fillPivot);
        var blinkImage = blink.SceneObject.AddComponent<Image>();
        blinkImage.Color = Color.White;
        blinkImage.RaycastTarget = false;

        // Centred 40 beyond the bar's outer end. On the left that is 130 - 40 = 90 from the screen
        // edge, so the 72-wide icon spans 54 to 126 and clears the bar by 4.
        var icon = Element("Icon", bar.Transform, new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(left ? -40f : 40f, 0f), new Vector2(72f, 72f)).SceneObject.AddComponent<Image>();
        var nameLabel = Label(bar.Transform, "Name", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 20f), new Vector2(0f, 34f), 26f, left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        nameLabel.Content = teamName;
        var count = Label(bar.Transform, "Units Count", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 30f, TextAnchor.MiddleCenter);

        var view = bar.SceneObject.AddComponent<UISingleTeamHealthBarView>();
        view.BarFillRoot = root;
        view.BarFill = fill;
        view.BarFillBlink = blink;
        view.BarFillBlinkImage = blinkImage;
        view.Icon = icon;
        view.NameLabel = nameLabel;
        view.UnitsCountLabel = count;
        return view;
    }

    private static Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, float fontSize, TextAnchor alignment)
    {
        var text = Element(name, parent, anchorMin, anchorMax, position, sizeDelta).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// The world position is not kept on parenting, so anchors and offsets count from the parent
    /// alone. A null pivot means the centre.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }
}
