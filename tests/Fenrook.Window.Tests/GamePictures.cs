namespace Fenrook.Window.Tests;

/// <summary>Checks on the pictures of a played game: each shows something, and no two show the same.</summary>
internal static class GamePictures
{
    /// <summary>The share of the picture its most common colour covers.</summary>
    public static double LargestColorShare(PngPixels png)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                var c = png[x, y];
                var key = (c.R, c.G, c.B);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        return counts.Values.Max() / (double)(png.Width * png.Height);
    }

    /// <summary>The share of pixels whose colours differ clearly (over 40 summed over the channels).</summary>
    public static double ChangedShare(PngPixels a, PngPixels b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return 1.0;
        }

        int changed = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40)
                {
                    changed++;
                }
            }
        }

        return changed / (double)(a.Width * a.Height);
    }
}
