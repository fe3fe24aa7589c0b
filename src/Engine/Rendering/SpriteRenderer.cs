using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A sprite in the world, tinted by <see cref="Color"/> and drawn at the explicit <see cref="Size"/>
/// (it does not follow the sprite's own size). Higher <see cref="SortOrder"/> draws later, on top.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The drawn width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public int SortOrder { get; set; }
}
