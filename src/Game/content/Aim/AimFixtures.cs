/*
 * Builds the scene objects that show an aim: ball templates, trajectory views and the screen
 * canvas with its angle bars and cancel zones. BuildUi composes the canvas from the helpers at the
 * end, where Element places a rectangle and Label, Hint and Zone add to it. Each view component is
 * added after its child elements exist and receives them through Author. The finished components
 * and the elements inside them are returned together in an AimUiFixture. Ball templates are the
 * part that is reused, through the catalog passed in.
 */
using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Content.Aim;

/// <summary>
/// The aiming fixtures of the battle scene: the preview's ball, the two trajectory views with the
/// authored defaults, and the bars and cancel zones on one screen canvas.
/// </summary>
public static class AimFixtures
{
    public const string BallTemplateName = "aiming/TrajectoryBall";

    /// <summary>
    /// Scales the sphere's 0.5 to 0.15 in the parent's units.
    /// </summary>
    public const float BallScale = 0.3f;

    public static readonly Color PlayerBallColor = new(1f, 0.95f, 0.85f, 1f);

    public static readonly Color TutorialBallColor = new(1f, 0.78f, 0.1f, 1f);

    public static readonly Color BarColor = new(0.08f, 0.1f, 0.16f, 0.85f);

    public static readonly Color CancelZoneColor = new(0.85f, 0.2f, 0.2f, 0.5f);

    /// <summary>
    /// The ball of that colour from the catalog, registered the first time: every template keeps a
    /// prototype in the engine for the run, so a battle must not make new ones.
    /// </summary>
    public static ObjectTemplate BallTemplate(AssetCatalog catalog, Color color)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // The colour is part of the address, so player and tutorial balls get separate templates
        // while a repeated colour finds the one already registered.
        string address = "battle/aim/" + BallTemplateName + "/" + color.ToHexRgba();
        return catalog.TryGetTemplate(address, out var template) ? template : catalog.RegisterTemplate(BallTemplate(color), address);
    }

    /// <summary>A small lit sphere whose own "_BaseColor" the view tints and fades.</summary>
    public static ObjectTemplate BallTemplate(Color color) => new(BallTemplateName, "aim-ball-" + color.ToHexRgba(), () =>
    {
        var ball = new SceneObject("Ball");
        ball.Transform.LocalScale = new Vector3(BallScale);
        ball.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.5f, 12, 8, "TrajectoryBall");
        var material = new Material(Shader.Lit, "TrajectoryBall");
        material.SetColor("_BaseColor", color);
        // The glow is 40% of the ball's own colour, so it keeps the hue: the player's 1, 0.95,
        // 0.85 gives 0.4, 0.38, 0.34.
        material.SetColor("_Emission", new Color(color.R * 0.4f, color.G * 0.4f, color.B * 0.4f, 1f));
        ball.AddComponent<MeshRenderer>().SharedMaterial = material;
        return ball;
    });

    /// <summary>A trajectory view with the authored defaults (8 balls, 5 units, flow 0.5) unless told otherwise.</summary>
    public static TrajectoryView BuildTrajectoryView(string name, ObjectTemplate ball, int ballCount = 8, float maxDistance = 5f)
    {
        var obj = new SceneObject(name);
        var view = obj.AddComponent<TrajectoryView>();
        view.Author(ball, ballCount: ballCount, maxDistance: maxDistance);
        return view;
    }

    /// <summary>Both bars at the bottom and two overlapping cancel zones in the top right of a screen canvas.</summary>
    public static AimUiFixture BuildUi()
    {
        var canvas = new SceneObject("AimCanvas").AddComponent<Canvas>();
        canvas.SortOrder = 10;

        // Bars and zones only show the aim: a drag may begin on any of them.
        canvas.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        var hBar = Element("HorizontalAngleBar", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(560f, 120f));
        hBar.SceneObject.AddComponent<Image>().Color = BarColor;
        // The two labels sit 280 apart and are 260 wide, which leaves a gap of 20 between them
        // inside the 560 of the bar.
        var hText = Label("H", hBar.Transform, new Vector2(-140f, 15f), 52);
        var vText = Label("V", hBar.Transform, new Vector2(140f, 15f), 52);
        var old = Element("OldAngles", hBar.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(560f, 40f));
        var oldH = Label("OldH", old.Transform, new Vector2(-140f, 0f), 30);
        var oldV = Label("OldV", old.Transform, new Vector2(140f, 0f), 30);
        // Hides the row of old angles with both its labels, since they are its children; the bar
        // gets the row itself and can show it again.
        old.SceneObject.SetActive(false);
        // Both hints take the same spot above the bar, so showing the two at once would draw one
        // text over the other.
        var hint = Hint("TutorialHint", hBar.Transform, "Drag to aim");
        var hintInverse = Hint("TutorialHintInverse", hBar.Transform, "Pull back to aim");
        var horizontal = hBar.SceneObject.AddComponent<UIHorizontalAngleBar>();
        horizontal.Author(hText, vText, oldH, oldV, old, hint, hintInverse);

        var vBarRect = Element("VerticalAngleBar", canvas.Transform, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(90f, 600f));
        vBarRect.SceneObject.AddComponent<Image>().Color = BarColor;
        // The pivots are tied to the bottom and top edges, each 30 inward, so in a bar 600 tall
        // they lie 540 apart and follow the edges if its height changes.
        var minPivot = Element("MinPivot", vBarRect.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(10f, 10f));
        var maxPivot = Element("MaxPivot", vBarRect.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(10f, 10f));
        // Shares the lower pivot's anchor and offset, so the meter starts at the bottom end of its
        // travel.
        var meter = Element("Meter", vBarRect.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(80f, 16f));
        meter.SceneObject.AddComponent<Image>().Color = Palette.TeamGold;
        var meterText = Label("Angle", meter.Transform, new Vector2(110f, 0f), 36);
        // Starts at the same place as the meter but at half its height, 8 against 16, and stays
        // hidden until something activates it.
        var oldMeter = Element("OldMeter", vBarRect.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(80f, 8f));
        oldMeter.SceneObject.AddComponent<Image>().Color = Palette.Stone;
        var oldMeterText = Label("OldAngle", oldMeter.Transform, new Vector2(110f, 0f), 26);
        oldMeter.SceneObject.SetActive(false);
        var vHint = Hint("TutorialHint", vBarRect.Transform, "Drag up or down");
        var vertical = vBarRect.SceneObject.AddComponent<UIVerticalAngleBar>();
        vertical.Author(meter, minPivot, maxPivot, meterText, oldMeter, oldMeterText, vHint);

        // The zero size and centre anchor are only a start: stretching replaces them, so the
        // zones' top right anchors refer to the corner of the whole canvas.
        var cancelRoot = Element("AimCancelView", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        cancelRoot.StretchToParent();
        // Negative offsets lead inward from the corner. Measured about their centres, this zone
        // covers 320 by 320 and the wide one 520 by 200; both touch the right edge and have their
        // top 130 below the canvas top.
        var zoneA = Zone("CancelZone", cancelRoot.Transform, new Vector2(1f, 1f), new Vector2(-160f, -290f), new Vector2(320f, 320f), canvas);
        var zoneB = Zone("CancelZoneWide", cancelRoot.Transform, new Vector2(1f, 1f), new Vector2(-260f, -230f), new Vector2(520f, 200f), canvas);
        var cancel = cancelRoot.SceneObject.AddComponent<UIAimCancelView>();
        // The cancel view and the returned fixture get the same array, so a change to its entries
        // shows in both.
        UIAimCancelZone[] zones = [zoneA, zoneB];
        cancel.Author(zones);

        var texts = new AimBarTexts(hText, vText, oldH, oldV, old.SceneObject, hint, hintInverse, meter, minPivot, maxPivot, meterText, oldMeter, oldMeterText, vHint);
        return new AimUiFixture(canvas, horizontal, vertical, cancel, zones, texts);
    }

    /// <summary>
    /// Both anchors are set to one point, which makes size the element's real size and position an
    /// offset from that point of the parent. Anchors that differ would turn size into a margin
    /// added to the stretched span.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// The box is 260 wide whatever the text, and 1.3 times the font size tall, so size 52 gives
    /// 67.6. No content is set here; Hint fills in its own.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 position, float size)
    {
        var text = Element(name, parent, new Vector2(0.5f), position, new Vector2(260f, size * 1.3f)).SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// Returns the object and not the text, because a hint's wording is fixed here and later code
    /// only has to switch it on or off.
    /// </summary>
    private static SceneObject Hint(string name, Transform parent, string content)
    {
        var text = Label(name, parent, new Vector2(0f, 120f), 34);
        text.Content = content;
        text.SceneObject.SetActive(false);
        return text.SceneObject;
    }

    private static UIAimCancelZone Zone(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Canvas canvas)
    {
        var rect = Element(name, parent, anchor, position, size);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = CancelZoneColor;
        // The image is only for show; the zone is given its rectangle and canvas instead.
        image.RaycastTarget = false;
        var zone = rect.SceneObject.AddComponent<UIAimCancelZone>();
        zone.Author(rect, canvas);
        return zone;
    }
}
