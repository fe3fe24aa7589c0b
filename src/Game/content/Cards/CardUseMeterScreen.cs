/*
 * Creates the meter that shows card picks as a row of markers joined by bars, plus two labels
 * telling who goes first. Build gives the meter its marker template, container and labels, and
 * puts a MeterRowLayout on the container to place the shown markers every frame. ItemTemplate
 * registers the marker template when the catalog lacks it, and BuildItem makes the marker object
 * itself.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;

namespace Fenrook.Content.Cards;

/// <summary>Builds the card use meter (a row of pick markers with bars between them) and its marker template.</summary>
public static class CardUseMeterScreen
{
    public const string ItemAddress = "battle/cards/MeterItem";
    public const string ItemGuid = "3c0e6a51b2d94f7a8e1c5d0b9a7f2e21";
    public const float ItemSize = 48f;
    public const float ItemSpacing = 120f;

    public static ObjectTemplate ItemTemplate(AssetCatalog catalog)
    {
        // A catalog that already has the marker keeps it, so a second Build reuses that template
        // instead of registering another.
        if (catalog.TryGetTemplate(ItemAddress, out var template))
        {
            return template;
        }

        return catalog.RegisterTemplate(new ObjectTemplate("Meter Item", ItemGuid, BuildItem), ItemAddress);
    }

    public static UICardUseMeter Build(AssetCatalog catalog, string playerFirst = "You go first", string enemyFirst = "Enemy goes first")
    {
        var canvasObject = new SceneObject("Card Use Meter");
        // Inactive until the end, so the components wake with their references set.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().SortOrder = 6;
        // Four gaps of 120 make 480, the distance between the first and last centres of five
        // markers. MeterRowLayout centres however many are shown, so the width sets no limit.
        var root = UiParts.Element("Meter", canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(ItemSpacing * 4f, ItemSize));
        var meter = canvasObject.AddComponent<UICardUseMeter>();
        var row = root.SceneObject.AddComponent<MeterRowLayout>();
        row.Meter = meter;
        // Keep this equal to ItemSpacing, since BuildItem sizes the bars from that constant.
        row.Spacing = ItemSpacing;
        meter.ItemPrefab = ItemTemplate(catalog);
        meter.ItemContainer = root.Transform;
        meter.PlayerGoesFirstLabel = ShadowedLabel(canvasObject.Transform, "Player Goes First", playerFirst, Palette.TeamBlue);
        meter.EnemyGoesFirstLabel = ShadowedLabel(canvasObject.Transform, "Enemy Goes First", enemyFirst, Palette.TeamRed);
        canvasObject.SetActive(true);
        return meter;
    }

    // The label the meter shows and hides is the dark shadow; its coloured face is a child drawn over it, so it reads on grass and sky alike.
    private static Text ShadowedLabel(Transform parent, string name, string content, Color color)
    {
        var shadow = UiParts.Label(parent, name, new Vector2(0f, 300f), new Vector2(600f, 60f), 44f, Palette.Ink with { A = 0.85f });
        shadow.Content = content;
        // Shifted 2 left and 2 up, so the shadow shows at the lower right. Both labels get their
        // own copy of the text; changing the shadow's Content later would leave the face as it
        // was.
        var face = UiParts.Label(shadow.Transform, "Face", new Vector2(-2f, 2f), new Vector2(600f, 60f), 44f, color);
        face.Content = content;
        return shadow;
    }

    private static SceneObject BuildItem()
    {
        var root = UiParts.Centered("Meter Item", null, Vector2.Zero, new Vector2(ItemSize, ItemSize));
        var ring = root.SceneObject.AddComponent<Image>();
        ring.Color = Palette.Ink with { A = 0.85f };
        ring.RaycastTarget = false;
        // 12 smaller than the ring, so a border 6 wide stays visible around the fill.
        var fill = UiParts.Centered("Fill", root.Transform, Vector2.Zero, new Vector2(ItemSize - 12f, ItemSize - 12f));
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Palette.TeamGold;
        fillImage.RaycastTarget = false;

        // The bar leads in from the previous marker; the meter moves it behind every marker.
        var barRoot = UiParts.Centered("Bar", root.Transform, new Vector2(-ItemSpacing / 2f, 0f), new Vector2(ItemSpacing - ItemSize, 12f));
        // The bar is 72 wide and centred at -60, so it spans -96 to -24: from the right edge of
        // the marker 120 to the left up to this marker's left edge.
        barRoot.SceneObject.AddComponent<Image>().Color = Palette.Ink with { A = 0.6f };
        var bar = UiParts.Element("Bar Fill", barRoot.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        bar.Color = Palette.TeamGold;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        var item = root.SceneObject.AddComponent<UICardUseMeterItem>();
        item.FillObject = fill.SceneObject;
        item.ProgressBarRoot = barRoot.SceneObject;
        item.ProgressBar = bar;
        return root.SceneObject;
    }
}
