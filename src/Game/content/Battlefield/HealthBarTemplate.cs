/*
 * Builds a health bar for the battlefield from three sliced sprites stacked under one root. Build
 * adds the view to the root, has Part make each child sprite and stores the returned renderers on
 * the view.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.HealthBar;
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>A character's bar: a dark base 1.0 × 0.12, the white trailing fill and the coloured health fill on top.</summary>
public static class HealthBarTemplate
{
    public const string Name = "HealthBar";
    public const string Guid = "6f1d2b0c8a5e4c3fb1f0a9d2e7c41a01";
    public const float Width = 1f;
    public const float Height = 0.12f;
    /// <summary>
    /// 0.04 less than Height, so a centred fill leaves 0.02 of the dark base showing above and
    /// below it.
    /// </summary>
    public const float FillHeight = 0.08f;

    public static ObjectTemplate Create() => new(Name, Guid, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject(Name);
        var view = root.AddComponent<HealthBarView>();
        view.BaseSprite = Part(root, "Base", Height, Palette.Ink, 0);
        view.DeltaFillSprite = Part(root, "Delta Fill", FillHeight, Color.White, 1);
        view.AbsoluteFillSprite = Part(root, "Absolute Fill", FillHeight, Palette.TeamGreen, 2);
        return root;
    }

    /// <summary>
    /// The parts share one position and one width, so sortOrder alone decides what covers what:
    /// base 0, trailing fill 1, health fill 2.
    /// </summary>
    private static SpriteRenderer Part(SceneObject root, string name, float height, Color color, int sortOrder)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = Vector3.Zero;
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteArt.Bar;
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Size = new Vector2(Width, height);
        sprite.Color = color;
        sprite.SortOrder = sortOrder;
        return sprite;
    }
}
