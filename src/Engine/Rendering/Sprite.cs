using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A picture cut from a texture: a rectangle of texels (rows from the bottom up, like the texture)
/// and how many of them make one world unit. Sprites share their texture and never destroy it.
/// </summary>
public sealed class Sprite : EngineObject
{
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>A sprite of the whole texture.</summary>
    public Sprite(Texture2D texture, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
        : this(texture, WholeOf(texture), pixelsPerUnit, name)
    {
    }

    public Sprite(Texture2D texture, Rect rect, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
        : base(name ?? texture?.Name ?? "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.X >= 0f && rect.Y >= 0f && rect.Width > 0f && rect.Height > 0f && rect.XMax <= texture.Width && rect.YMax <= texture.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The rectangle must be non-empty and lie within texture '{texture.Name}' of {texture.Width} x {texture.Height}.");
        }

        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be a positive number.");
        }

        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    /// <summary>The texels the sprite shows.</summary>
    public Rect Rect { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Texels kept unstretched at each edge when drawn sliced: left (x), bottom (y), right (z), top (w).</summary>
    public Vector4 Border { get; init; }

    /// <summary>The natural size in world units: the rectangle's size over <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    internal override void DestroyNow() => IsDestroyed = true;

    private static Rect WholeOf(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Rect(0f, 0f, texture.Width, texture.Height);
    }
}
