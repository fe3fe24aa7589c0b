using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Engine fonts loaded as Raylib fonts on first use: the TTF file (under the packaged-assets folder
/// when relative) rasterised once at a large size with mipmaps, or Raylib's built-in font when the
/// file is missing or unreadable. Loading sets the font's metrics, so layout measures what is drawn.
/// </summary>
internal sealed class RaylibFontCache : IDisposable
{
    private const int BaseSize = 64;

    private readonly Dictionary<Engine.Font, Raylib_cs.Font> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Raylib_cs.Font> _owned = [];
    private readonly int[] _codepoints = BuildCodepoints();

    public string PackagedAssetsPath { get; set; } = AppContext.BaseDirectory;

    public Raylib_cs.Font Get(Engine.Font font)
    {
        if (_fonts.TryGetValue(font, out var loaded))
        {
            return loaded;
        }

        loaded = Load(font);
        _fonts[font] = loaded;
        font.Metrics = new RaylibFontMetrics(loaded);
        return loaded;
    }

    public void Dispose()
    {
        foreach (var font in _owned)
        {
            Rl.UnloadFont(font);
        }

        _owned.Clear();
        _fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }

    private Raylib_cs.Font Load(Engine.Font font)
    {
        if (font.FilePath is { } file)
        {
            string path = Path.IsPathRooted(file) ? file : Path.Combine(PackagedAssetsPath, file);
            if (File.Exists(path))
            {
                var ttf = Rl.LoadFontEx(path, BaseSize, _codepoints, _codepoints.Length);
                if (Rl.IsFontValid(ttf) && ttf.GlyphCount > 0)
                {
                    Rl.GenTextureMipmaps(ref ttf.Texture);
                    Rl.SetTextureFilter(ttf.Texture, TextureFilter.Trilinear);
                    _owned.Add(ttf);
                    return ttf;
                }
            }

            ConsoleLog.Warning($"Font '{font.Name}' could not be loaded from '{path}'; the built-in font is used.");
        }

        return Rl.GetFontDefault();
    }
}
