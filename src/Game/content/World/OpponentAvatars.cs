/*
 * Paints opponent portraits from an index and registers them as sprites in a catalog. Register
 * walks the first Count indices and calls Paint for each address still free; Paint takes each
 * feature from a remainder or quotient of the index, so a number gives the same face each time.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>
/// Portraits of the made-up opponents, painted from their number: backdrop hue, face, eyes, hat
/// and mouth vary, so no two of the first 24 look alike. Registered as "opponents/N".
/// </summary>
public static class OpponentAvatars
{
    /// <summary>
    /// The remainders in Paint all repeat together after 24, so index 24 would show the same face
    /// as index 0.
    /// </summary>
    public const int Count = 24;

    private static readonly Color[] Backdrops =
    [
        new(0.36f, 0.62f, 0.86f), new(0.86f, 0.52f, 0.32f), new(0.52f, 0.76f, 0.42f), new(0.74f, 0.50f, 0.82f),
        new(0.90f, 0.76f, 0.34f), new(0.40f, 0.72f, 0.72f),
    ];

    private static readonly Color[] Skins = [Palette.Skin, new(0.86f, 0.64f, 0.46f), new(0.62f, 0.44f, 0.30f), new(0.95f, 0.84f, 0.72f)];

    private static readonly Color[] Hats = [Palette.Ink, Palette.WoodDark, Palette.Steel, Palette.Fire];

    /// <summary>
    /// The invariant culture keeps the address the same whatever the player's locale.
    /// </summary>
    public static string Address(int index) => "opponents/" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        for (int i = 0; i < Count; i++)
        {
            // A sprite already at the address is kept, and its painting is skipped.
            if (!catalog.TryGetObject<Sprite>(Address(i), out _))
            {
                catalog.RegisterObject(Address(i), Paint(i));
            }
        }
    }

    /// <summary>
    /// Index 7, for example, takes backdrop 1, skin 3 and hat colour 2, with a pointed hat because
    /// it is odd. Indices must not be negative: a negative remainder would fall outside the arrays.
    /// </summary>
    public static Sprite Paint(int index)
    {
        var p = new TexturePainter(64, 64);
        var backdrop = Backdrops[index % Backdrops.Length];
        // The darker disc is 3 pixels larger than the backdrop drawn over it, which leaves a rim.
        p.Circle(new Vector2(32f), 31f, Palette.Shade(backdrop, 0.6f));
        p.Circle(new Vector2(32f), 28f, backdrop);
        p.Circle(new Vector2(32f, 30f), 15f + (index % 3), Skins[(index / 2) % Skins.Length]);
        float eyeGap = 5f + (index % 4);
        p.Circle(new Vector2(32f - eyeGap, 31f), 2.4f, Palette.Ink);
        p.Circle(new Vector2(32f + eyeGap, 31f), 2.4f, Palette.Ink);
        // The left edge moves out by half the added width, so the mouth stays centred on x = 32:
        // 28 to 36 at its narrowest, 26 to 38 at its widest.
        p.RoundedRect(new Vector2(32f - 4f - (index % 3), 21f), new Vector2(8f + (2 * (index % 3)), 3f), 1.5f, Palette.Ink);
        var hat = Hats[(index / 3) % Hats.Length];
        // The hat comes last because it overlaps the top of the face, which reaches y = 45 to 47.
        if (index % 2 == 0)
        {
            p.RoundedRect(new Vector2(16f, 40f), new Vector2(32f, 8f), 4f, hat);
        }
        else
        {
            p.Polygon([new Vector2(18f, 41f), new Vector2(46f, 41f), new Vector2(32f, 56f)], hat);
        }

        string name = "Opponent " + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Sprite(p.ToTexture(name), 64f, name);
    }
}
