/*
 * Replays recorded UI draw commands through Raylib's immediate batch. Preload loads the two
 * default fonts during the poll, before Render calls Draw, and Draw then plays the UiSystem list
 * followed by the GuiSystem list. Commands run strictly in list order, so later ones cover earlier
 * ones and a clip affects what follows it. The font cache is shared with the scene renderer
 * through Fonts, and both caches are released by Dispose, which needs the window still open.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Plays UI and GUI draw lists in screen space over the 3D scene: quads through rlgl (any four
/// corners, so rotated and projected elements draw as they are), text lines with the loaded fonts,
/// and clips as scissor rectangles.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    private readonly GpuTextureCache _textures = new();
    private readonly RaylibFontCache _fonts = new();
    private int[] _codepoints = new int[256];

    public RaylibFontCache Fonts => _fonts;

    /// <summary>Loads the default fonts before the frame lays text out, so layout measures the real glyphs.</summary>
    public void Preload(GameEngine engine)
    {
        // The path must be set before Get, which resolves a relative font file against it once and
        // then keeps the result for that font.
        _fonts.PackagedAssetsPath = PlatformInfo.For(engine).PackagedAssetsPath;
        _fonts.Get(Engine.Font.Default);
        _fonts.Get(Engine.Font.DefaultBold);
    }

    /// <summary>The canvases, then the GUI on top.</summary>
    public void Draw(GameEngine engine)
    {
        _fonts.PackagedAssetsPath = PlatformInfo.For(engine).PackagedAssetsPath;
        bool drew = false;
        if (engine.FindSubsystem<UiSystem>() is { } ui)
        {
            Draw(ui.DrawList);
            drew = true;
        }

        if (engine.FindSubsystem<GuiSystem>() is { } gui)
        {
            Draw(gui.DrawList);
            drew = true;
        }

        if (drew)
        {
            _textures.EndFrame();
        }
    }

    public void Draw(UiDrawList list)
    {
        if (list.Count == 0)
        {
            return;
        }

        // Pending geometry is flushed first so that it is drawn under the old state; rlgl applies
        // these switches at once, not per batched vertex.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(c);
                    break;
                case UiDrawKind.Text:
                    DrawText(c);
                    break;
                case UiDrawKind.PushClip:
                case UiDrawKind.PopClip:
                    // Both kinds carry the rectangle that applies from here on, so a pop simply
                    // sets its own bounds and no clip stack is kept here.
                    Clip(c.ClipMin, c.ClipMax);
                    break;
            }
        }

        // Ends a clip the list may have left active, then flushes the quads and glyphs before
        // culling returns.
        Rl.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }

    private static void Clip(Vector2 min, Vector2 max)
    {
        // An x range reaching 1e30 both ways means unclipped, and is caught before the casts to
        // int below.
        if (min.X <= -1e30f && max.X >= 1e30f)
        {
            Rl.EndScissorMode();
            return;
        }

        // Bounds round outwards so partly covered pixels stay visible: x from 10.4 to 20.2 gives x
        // = 10 and w = 21 - 10 = 11. Inverted bounds give size 0.
        int x = (int)MathF.Floor(min.X);
        int y = (int)MathF.Floor(min.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(max.X) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(max.Y) - y);
        Rl.BeginScissorMode(x, y, w, h);
    }

    private void DrawQuad(in UiDrawCommand c)
    {
        // Without a live texture the quad samples rlgl's default white one and shows its plain
        // colour.
        uint texture = c.Texture is { } t && t.IsAlive() ? _textures.Get(t).Id : Rlgl.GetTextureIdDefault();
        var q = c.Quad;
        var uv = c.Uv;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var color = ToRaylib(c.Color);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);

        // Texture rows run from the bottom, like the element's v.
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        // A vertex takes the texture coordinate set just before it, so each pair must stay
        // together.
        Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (c.Text is null || c.Font is null || c.FontSize < 0.5f)
        {
            return;
        }

        var font = _fonts.Get(c.Font);
        // Length counts UTF-16 units, which is never less than the number of code points, so this
        // size suffices. A run of 300 grows the buffer to 600, and it is reused afterwards.
        if (_codepoints.Length < c.Length)
        {
            _codepoints = new int[c.Length * 2];
        }

        int count = 0;
        for (int i = 0; i < c.Length; i++)
        {
            char ch = c.Text[c.Start + i];
            // A surrogate pair becomes one code point, so count can end below Length. A high
            // surrogate at the very end of the run is passed on unchanged.
            if (char.IsHighSurrogate(ch) && i + 1 < c.Length)
            {
                _codepoints[count++] = char.ConvertToUtf32(ch, c.Text[c.Start + i + 1]);
                i++;
            }
            else
            {
                _codepoints[count++] = ch;
            }
        }

        var q = c.Quad;
        var along = q.TopRight - q.TopLeft;
        // The text's rotation is that of the quad's top edge, in degrees: an edge of (10, 10)
        // gives 45.
        float angle = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);

        // Lines are 1.2 font sizes high; the glyphs sit a tenth of the size below the line's top.
        float inset = c.FontSize * 0.1f;
        fixed (int* points = _codepoints)
        {
            if (MathF.Abs(angle) < 0.01f)
            {
                Rl.DrawTextCodepoints(font, points, count, new Vector2(q.TopLeft.X, q.TopLeft.Y + inset), c.FontSize, 0f, ToRaylib(c.Color));
            }
            else
            {
                // The origin moves to the top left corner before rotating, so the inset runs along
                // the tilted line's own downward direction.
                Rlgl.PushMatrix();
                Rlgl.Translatef(q.TopLeft.X, q.TopLeft.Y, 0f);
                Rlgl.Rotatef(angle, 0f, 0f, 1f);
                Rl.DrawTextCodepoints(font, points, count, new Vector2(0f, inset), c.FontSize, 0f, ToRaylib(c.Color));
                Rlgl.PopMatrix();
            }
        }
    }

    private static RColor ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
