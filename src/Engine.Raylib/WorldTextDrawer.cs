using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Lays a world text out with the game's font (Raylib's default when none is given) and draws each
/// glyph as a quad in the text object's local xy plane.
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    private const int GlQuads = 0x0007;
    private Raylib_cs.Font _font;

    /// <summary>The font to draw with, asked at each text (the cache loads it once).</summary>
    public Func<Raylib_cs.Font>? FontSource { get; set; }

    public void Draw(WorldText text)
    {
        _font = FontSource?.Invoke() ?? Rl.GetFontDefault();
        string s = text.Text;
        float scale = text.FontSize / _font.BaseSize;

        // The built-in bitmap font has no gaps in its advances; a TrueType font has its own.
        float spacing = _font.Texture.Id == Rl.GetFontDefault().Texture.Id ? text.FontSize * 0.1f : 0f;
        float width = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            width += Advance(Rl.GetGlyphIndex(_font, s[i]), scale) + (i + 1 < s.Length ? spacing : 0f);
        }

        float pen = text.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -width,
            _ => -width * 0.5f,
        };
        var m = text.Transform.LocalToWorldMatrix;
        var c = text.Color;
        float top = text.FontSize * 0.5f;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        Rlgl.CheckRenderBatchLimit(s.Length * 4);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
        for (int i = 0; i < s.Length; i++)
        {
            int glyph = Rl.GetGlyphIndex(_font, s[i]);
            var rec = _font.Recs[glyph];
            var info = _font.Glyphs[glyph];
            if (s[i] != ' ')
            {
                float x0 = pen + (info.OffsetX * scale);
                float y1 = top - (info.OffsetY * scale);
                float x1 = x0 + (rec.Width * scale);
                float y0 = y1 - (rec.Height * scale);

                // The font's image has its rows from the top.
                float u0 = rec.X / tw, u1 = (rec.X + rec.Width) / tw;
                float vTop = rec.Y / th, vBottom = (rec.Y + rec.Height) / th;
                Vertex(m, x0, y0, u0, vBottom);
                Vertex(m, x0, y1, u0, vTop);
                Vertex(m, x1, y1, u1, vTop);
                Vertex(m, x1, y0, u1, vBottom);
            }

            pen += Advance(glyph, scale) + spacing;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private float Advance(int glyph, float scale)
    {
        int advance = _font.Glyphs[glyph].AdvanceX;
        return (advance == 0 ? _font.Recs[glyph].Width : advance) * scale;
    }

    private static void Vertex(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }
}
