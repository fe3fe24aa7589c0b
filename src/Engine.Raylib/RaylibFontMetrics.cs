/*
 * Measures text for layout from the glyph table of a loaded font: advances are collected once in
 * base-size units, then scaled linearly to the requested size.
 */
using Raylib_cs;

namespace Fenrook.Engine.Raylib;

/// <summary>Advances of a loaded Raylib font, scaled from its base size.</summary>
internal sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    private readonly Dictionary<int, float> _advances = [];
    private readonly float _baseSize;
    private readonly float _fallback;

    public RaylibFontMetrics(Raylib_cs.Font font)
    {
        _baseSize = Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            _advances[glyph.Value] = advance;
        }

        _fallback = _advances.TryGetValue('?', out float q) ? q : _baseSize * 0.5f;
    }

    /// <summary>
    /// With a base size of 64, a stored advance of 32 at font size 16 gives 32 * 16 / 64 = 8.
    /// </summary>
    public float Advance(char c, float fontSize) => (_advances.TryGetValue(c, out float a) ? a : _fallback) * fontSize / _baseSize;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
