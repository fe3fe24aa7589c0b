/*
 * Defines how cards look and offers those looks through the asset catalog. Register puts one
 * template per Faces entry, and the blank one, under addresses made by AddressOf; the templates
 * run their builders only when an object is needed. TierFaces and SpecialFaces read the same
 * addresses back to pair templates with card types, so Register has to run before them on the same
 * catalog.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;

namespace Fenrook.Content.Cards;

/// <summary>The card face templates, registered in the catalog by address ("battle/cards/faces/...").</summary>
public static class CardFaceTemplates
{
    public const string Folder = "battle/cards/faces/";
    public const float FaceWidth = 300f;
    public const float FaceHeight = 180f;

    public static readonly Vector2 FaceSize = new(FaceWidth, FaceHeight);

    /// <summary>
    /// Name doubles as the address suffix. TierFaces and SpecialFaces look faces up by the same
    /// literal names, so an entry renamed here must be renamed there too.
    /// </summary>
    private static readonly (string Name, string Guid, Color Color)[] Faces =
    [
        ("Uncommon", "3c0e6a51b2d94f7a8e1c5d0b9a7f2e11", new Color(0.36f, 0.62f, 0.38f, 1f)),
        ("Rare", "3c0e6a51b2d94f7a8e1c5d0b9a7f2e12", new Color(0.27f, 0.47f, 0.82f, 1f)),
        ("Epic", "3c0e6a51b2d94f7a8e1c5d0b9a7f2e13", new Color(0.56f, 0.33f, 0.78f, 1f)),
        ("Legendary", "3c0e6a51b2d94f7a8e1c5d0b9a7f2e14", new Color(0.88f, 0.64f, 0.18f, 1f)),
        ("Heal", "3c0e6a51b2d94f7a8e1c5d0b9a7f2e15", new Color(0.30f, 0.72f, 0.55f, 1f)),
    ];

    public const string BlankName = "Blank";
    public const string BlankGuid = "3c0e6a51b2d94f7a8e1c5d0b9a7f2e16";

    public const string HealIconAddress = "battle/cards/icons/Heal";

    /// <summary>
    /// AddressOf("Rare") gives "battle/cards/faces/Rare"; the name is not checked against the known
    /// faces.
    /// </summary>
    public static string AddressOf(string name) => Folder + name;

    /// <summary>Registers every face, the blank one included; templates first, so configs can name them.</summary>
    public static void Register(AssetCatalog catalog)
    {
        foreach (var (name, guid, color) in Faces)
        {
            // Skipping known addresses lets Register run again on the same catalog, as it does on
            // each CardPickerScreen.Build, without registering a second template under one
            // address.
            if (!catalog.TryGetTemplate(AddressOf(name), out _))
            {
                catalog.RegisterTemplate(Create(name, guid, color), AddressOf(name));
            }
        }

        if (!catalog.TryGetTemplate(AddressOf(BlankName), out _))
        {
            catalog.RegisterTemplate(CreateBlank(), AddressOf(BlankName));
        }

        // The heal configs name their icon by address.
        catalog.RegisterObject(HealIconAddress, SpriteArt.Heart);
    }

    /// <summary>
    /// The lambda holds on to the name and colour and builds a new face on each call. The object is
    /// called "Card Face Rare", while its address uses the bare "Rare".
    /// </summary>
    public static ObjectTemplate Create(string name, string guid, Color color) => new("Card Face " + name, guid, () => BuildFace("Card Face " + name, color));

    /// <summary>
    /// Only RectTransform is set on this card. The blank face has no texts and no icon, so code
    /// that fills a card must not count on them here.
    /// </summary>
    public static ObjectTemplate CreateBlank() => new("Card Face Blank", BlankGuid, () =>
    {
        var root = UiParts.Centered("Card Face Blank", null, Vector2.Zero, FaceSize);
        var image = root.SceneObject.AddComponent<Image>();
        image.Color = Palette.Ink with { A = 0.9f };
        image.RaycastTarget = false;
        var card = root.SceneObject.AddComponent<UICard>();
        card.RectTransform = root;
        return root.SceneObject;
    });

    private static SceneObject BuildFace(string name, Color color)
    {
        var root = UiParts.Centered(name, null, Vector2.Zero, FaceSize);
        var back = root.SceneObject.AddComponent<Image>();
        back.Color = color;
        // The images of a face ignore the pointer, so a tap on a card in a reel can reach the
        // reel's own button.
        back.RaycastTarget = false;
        // Icon and texts share the 300-wide face: the icon spans -140 to -50 and the texts -50 to
        // 140, so they meet without overlapping and leave 10 at either edge.
        var icon = UiParts.Centered("Icon", root.Transform, new Vector2(-95f, 0f), new Vector2(90f, 90f)).SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var card = root.SceneObject.AddComponent<UICard>();
        card.RectTransform = root;
        card.NameText = UiParts.Label(root.Transform, "Name", new Vector2(45f, 48f), new Vector2(190f, 40f), 30f, Color.White);
        card.AmountText = UiParts.Label(root.Transform, "Amount", new Vector2(45f, 0f), new Vector2(190f, 44f), 38f, Color.White);
        card.TierText = UiParts.Label(root.Transform, "Tier", new Vector2(45f, -50f), new Vector2(190f, 30f), 22f, Color.White);
        card.IconImage = icon;
        card.AmountTextFormat = UICard.DefaultAmountTextFormat;
        return root.SceneObject;
    }

    /// <summary>The face arrays of a cards config over the registered faces.</summary>
    public static TierCardPrefabs[] TierFaces(AssetCatalog catalog) =>
    [
        new(DeploymentTierType.Uncommon, catalog.GetTemplate(AddressOf("Uncommon"))),
        new(DeploymentTierType.Rare, catalog.GetTemplate(AddressOf("Rare"))),
        new(DeploymentTierType.Epic, catalog.GetTemplate(AddressOf("Epic"))),
        new(DeploymentTierType.Legendary, catalog.GetTemplate(AddressOf("Legendary"))),
    ];

    public static SpecialCardPrefab[] SpecialFaces(AssetCatalog catalog) =>
        [new(SpecialCardType.Heal, catalog.GetTemplate(AddressOf("Heal")))];
}
