using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>Paints RGBA texels in memory with soft-edged shapes, then hands them to a texture in one write.</summary>
public sealed class TexturePainter
{
    private readonly float[] _rgba;

    public TexturePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];

        // Clear texels are white, not black, so that filtering at shape edges does not darken them.
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = _rgba[i + 1] = _rgba[i + 2] = 1f;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Blends a shape over the texels: coverage(x, y) in [0, 1] of each texel centre times the colour's alpha.</summary>
    public void Blend(Color color, Func<Vector2, float> coverage)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float a = EngineMath.Clamp01(coverage(new Vector2(x + 0.5f, y + 0.5f))) * color.A;
                if (a <= 0f)
                {
                    continue;
                }

                int i = ((y * Width) + x) * 4;
                float under = _rgba[i + 3];
                float outA = a + (under * (1f - a));
                if (outA > 0f)
                {
                    _rgba[i] = ((color.R * a) + (_rgba[i] * under * (1f - a))) / outA;
                    _rgba[i + 1] = ((color.G * a) + (_rgba[i + 1] * under * (1f - a))) / outA;
                    _rgba[i + 2] = ((color.B * a) + (_rgba[i + 2] * under * (1f - a))) / outA;
                }

                _rgba[i + 3] = outA;
            }
        }
    }

    /// <summary>A filled disc with an anti-aliased edge.</summary>
    public void Circle(Vector2 centre, float radius, Color color) =>
        Blend(color, p => radius - Vector2.Distance(p, centre) + 0.5f);

    /// <summary>A ring between two radii.</summary>
    public void Ring(Vector2 centre, float outer, float inner, Color color) =>
        Blend(color, p =>
        {
            float d = Vector2.Distance(p, centre);
            return MathF.Min(outer - d + 0.5f, d - inner + 0.5f);
        });

    /// <summary>A rectangle with rounded corners, from its minimum corner and size.</summary>
    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) =>
        Blend(color, p =>
        {
            var half = size * 0.5f;
            var q = Vector2.Abs(p - (min + half)) - half + new Vector2(radius);
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            return 0.5f - outside;
        });

    /// <summary>A convex polygon given clockwise or anticlockwise.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var copy = points.ToArray();
        Blend(color, p =>
        {
            float inside = float.MaxValue;
            float sign = Cross(copy[1] - copy[0], copy[2] - copy[0]) >= 0f ? 1f : -1f;
            for (int i = 0; i < copy.Length; i++)
            {
                var a = copy[i];
                var b = copy[(i + 1) % copy.Length];
                var edge = Vector2.Normalize(b - a);
                inside = MathF.Min(inside, sign * Cross(edge, p - a));
            }

            return inside + 0.5f;
        });
    }

    /// <summary>Makes a texture of the texels (clamped, bilinear).</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, TextureFormat.Rgba8, name);
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = Color.ToByte(_rgba[i]);
        }

        texture.SetPixelData(bytes);
        texture.Apply();
        return texture;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
