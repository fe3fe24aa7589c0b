using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Content.Squads;

/// <summary>
/// The slot view under every spawn point: a pick box on the Default layer, a nine-sliced ring flat
/// on the ground, a floating indicator, and a badge that the squad service turns to the camera.
/// </summary>
public static class SquadSlotViewTemplate
{
    public const string Address = "squads/SquadSlotView";
    public const string Guid = "7c2e4a9b1d3f4e6a8b0c2d4e6f8a0b13";

    /// <summary>The pick box: over the whole formation, and no wider than the slots' spacing, so neighbouring slots never share a touch.</summary>
    public static readonly Vector3 PickBoxSize = new(4.4f, 2f, 4.4f);

    private const float RingHeight = 0.06f;
    private const float BadgeHeight = 3.2f;

    public static ObjectTemplate Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return catalog.TryGetTemplate(Address, out var existing) ? existing : catalog.RegisterTemplate(Address, Guid, Build);
    }

    public static ObjectTemplate Create() => new("SquadSlotView", Guid, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("SquadSlotView") { Layer = 0 };
        var box = root.AddComponent<BoxCollider>();
        box.Size = PickBoxSize;
        box.Center = new Vector3(0f, PickBoxSize.Y / 2f, 0f);

        // A trigger: the fighters stand inside it and must not be pushed out while it is on.
        box.IsTrigger = true;

        var ring = Child(root.Transform, "Selection Ring", new Vector3(0f, RingHeight, 0f));
        ring.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = SpriteArt.Ring;
        ringSprite.DrawMode = SpriteDrawMode.Sliced;
        ringSprite.Size = new Vector2(PickBoxSize.X, PickBoxSize.Z);
        ringSprite.Color = Color.White;
        ring.AddComponent<GroundHugger>().Radius = (SquadSlotView.MinimumRingExtent + SquadSlotView.RingMargin) / 2f;

        var indicator = Child(root.Transform, "Preferred Target Indicator", new Vector3(0f, BadgeHeight + 0.9f, 0f));
        var crosshair = indicator.AddComponent<SpriteRenderer>();
        crosshair.Sprite = SpriteArt.Crosshair;
        crosshair.Size = new Vector2(0.8f, 0.8f);
        crosshair.Color = Palette.TeamRed;

        var badge = Child(root.Transform, "Status Badge", new Vector3(0f, BadgeHeight, 0f));
        var available = Child(badge.Transform, "Available", Vector3.Zero);
        var availableSprite = available.AddComponent<SpriteRenderer>();
        availableSprite.Sprite = SpriteArt.Badge;
        availableSprite.Size = new Vector2(0.7f, 0.7f);
        availableSprite.Color = Palette.TeamGreen;

        var cooldown = Child(badge.Transform, "Cooldown", Vector3.Zero);
        var cooldownSprite = cooldown.AddComponent<SpriteRenderer>();
        cooldownSprite.Sprite = SpriteArt.Bar;
        cooldownSprite.DrawMode = SpriteDrawMode.Sliced;
        cooldownSprite.Size = new Vector2(1.6f, 0.55f);
        cooldownSprite.Color = Palette.Ink;
        var text = Child(cooldown.Transform, "Turns", new Vector3(0f, 0f, -0.01f)).AddComponent<WorldText>();
        text.FontSize = 0.35f;
        text.Color = Color.White;
        text.SortOrder = 1;
        text.Text = "0 Turns";

        root.AddComponent<SquadSlotView>().Author(box, ringSprite, indicator, badge.Transform, available, cooldown, text);
        return root;
    }

    private static SceneObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
