using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A sprite in the world, in its object's local xy plane and centred on it, tinted by
/// <see cref="Color"/> and drawn at the explicit <see cref="Size"/> (it does not follow the
/// sprite's own size). Drawn blended; higher <see cref="SortOrder"/> draws later, on top. Without a
/// sprite it draws a plain rectangle of its colour.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly Material DefaultMaterial = new(Shader.Sprite, "Sprite Default");

    public SpriteRenderer() => SharedMaterial = DefaultMaterial;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The drawn width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public int SortOrder { get; set; }

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>The world box around the drawn rectangle.</summary>
    public override Bounds Bounds
    {
        get
        {
            var half = Size * 0.5f;
            return RenderMath.TransformBounds(new Vector3(-half.X, -half.Y, 0f), new Vector3(half.X, half.Y, 0f), Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Writes the quads of the sprite (one, or nine when sliced) in world space; returns how many.</summary>
    public int WriteQuads(Span<RenderVertex> destination)
    {
        var m = Transform.LocalToWorldMatrix;
        var half = Size * 0.5f;
        var (u0, v0, u1, v1) = UvRect();
        if (FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        if (DrawMode == SpriteDrawMode.Simple || Sprite is not { Border: var border } sprite || border == Vector4.Zero)
        {
            Quad(destination, m, -half.X, -half.Y, half.X, half.Y, u0, v0, u1, v1, Color);
            return 1;
        }

        // A flip mirrors the slices too: the texture's right border ends up on the left.
        float bl = FlipX ? border.Z : border.X, br = FlipX ? border.X : border.Z;
        float bb = FlipY ? border.W : border.Y, bt = FlipY ? border.Y : border.W;

        // Border widths in world units, shrunk together where the size is too small for them.
        float left = bl / sprite.PixelsPerUnit, bottom = bb / sprite.PixelsPerUnit;
        float right = br / sprite.PixelsPerUnit, top = bt / sprite.PixelsPerUnit;
        float fitX = left + right > Size.X && left + right > 0f ? Size.X / (left + right) : 1f;
        float fitY = bottom + top > Size.Y && bottom + top > 0f ? Size.Y / (bottom + top) : 1f;
        Span<float> xs = [-half.X, -half.X + (left * fitX), half.X - (right * fitX), half.X];
        Span<float> ys = [-half.Y, -half.Y + (bottom * fitY), half.Y - (top * fitY), half.Y];
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float su = MathF.Sign(u1 - u0), sv = MathF.Sign(v1 - v0);
        Span<float> us = [u0, u0 + (su * bl / tw), u1 - (su * br / tw), u1];
        Span<float> vs = [v0, v0 + (sv * bb / th), v1 - (sv * bt / th), v1];
        int quads = 0;
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                Quad(destination[(quads * 4)..], m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], Color);
                quads++;
            }
        }

        return quads;
    }

    internal override void Collect(RenderQueue queue, in RenderView view)
    {
        var quads = queue.ReserveQuads(9, out int first);
        int used = WriteQuads(quads);
        queue.ReleaseQuads(first, used);
        float distance = Vector3.DistanceSquared(Transform.Position, view.Position);
        queue.AddQuads(this, SharedMaterial, Sprite.IsAlive() ? Sprite!.Texture : null, first, used, distance, SortOrder);
    }

    /// <summary>Writes one quad: corners bottom-left, top-left, top-right, bottom-right in local xy.</summary>
    internal static void Quad(Span<RenderVertex> d, Matrix4x4 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        d[0] = new RenderVertex(Vector3.Transform(new Vector3(x0, y0, 0f), m), new Vector2(u0, v0), color);
        d[1] = new RenderVertex(Vector3.Transform(new Vector3(x0, y1, 0f), m), new Vector2(u0, v1), color);
        d[2] = new RenderVertex(Vector3.Transform(new Vector3(x1, y1, 0f), m), new Vector2(u1, v1), color);
        d[3] = new RenderVertex(Vector3.Transform(new Vector3(x1, y0, 0f), m), new Vector2(u1, v0), color);
    }

    private (float U0, float V0, float U1, float V1) UvRect()
    {
        if (!Sprite.IsAlive())
        {
            return (0f, 0f, 1f, 1f);
        }

        var r = Sprite!.Rect;
        float w = Sprite.Texture.Width, h = Sprite.Texture.Height;
        return (r.X / w, r.Y / h, r.XMax / w, r.YMax / h);
    }
}
