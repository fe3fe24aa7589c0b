using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Window.Tests;

/// <summary>The pixels of a PNG file, read through Raylib's image loader (no window needed).</summary>
internal sealed class PngPixels
{
    private readonly Raylib_cs.Color[] _pixels;

    private PngPixels(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at a point, with y from the top as the file stores it.</summary>
    public Raylib_cs.Color this[int x, int y] => _pixels[(y * Width) + x];

    public static unsafe PngPixels Load(string path)
    {
        var image = Rl.LoadImage(path);
        try
        {
            if (image.Width == 0)
            {
                throw new InvalidOperationException($"'{path}' is not a readable image.");
            }

            var colors = Rl.LoadImageColors(image);
            try
            {
                return new PngPixels(image.Width, image.Height, new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray());
            }
            finally
            {
                Rl.UnloadImageColors(colors);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public int DistinctColors() => _pixels.Select(p => (p.R, p.G, p.B)).Distinct().Count();
}
