/*
 * Paints a fixed set of sprites and one avatar per team number, keeping each after its first use.
 * On a cache miss the matching Make method draws shapes on a TexturePainter, bakes them with
 * ToTexture and wraps the texture in a Sprite. Shapes blend over what is already there, so call
 * order is layer order. Coordinates are texels with y running upwards, and the sprite's second
 * argument is texels per world unit.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>Sprites painted in code: the selection ring and bar (nine-sliced), badges, icons and avatars. White parts take the renderer's tint.</summary>
public static class SpriteArt
{
    private static Sprite? _ring;
    private static Sprite? _bar;
    private static Sprite? _badge;
    private static Sprite? _heart;
    private static Sprite? _star;
    private static Sprite? _crosshair;
    private static Sprite? _cloud;
    /// <summary>
    /// Keyed by the team number as given; entries are added on first request and not removed here.
    /// </summary>
    private static readonly Dictionary<int, Sprite> Avatars = [];

    /// <summary>A white ring to be drawn sliced: round at small sizes, a rounded rectangle with corners of about two units at large ones.</summary>
    public static Sprite Ring => _ring ??= MakeRing();

    /// <summary>A white rounded bar, sliced, for health bars and panels.</summary>
    public static Sprite Bar => _bar ??= MakeBar();

    /// <summary>A round badge: white face with a dark rim.</summary>
    public static Sprite Badge => _badge ??= MakeBadge();

    public static Sprite Heart => _heart ??= MakeHeart();

    public static Sprite Star => _star ??= MakeStar();

    public static Sprite Crosshair => _crosshair ??= MakeCrosshair();

    /// <summary>A soft white cloud for the sky layers behind the field.</summary>
    public static Sprite Cloud => _cloud ??= MakeCloud();

    /// <summary>A round portrait on a team-coloured ground.</summary>
    public static Sprite Avatar(int team)
    {
        if (!Avatars.TryGetValue(team, out var sprite))
        {
            sprite = MakeAvatar(team);
            Avatars[team] = sprite;
        }

        return sprite;
    }

    private static Sprite MakeRing()
    {
        var p = new TexturePainter(64, 64);
        p.Ring(new Vector2(32f), 31f, 22f, Color.White);
        // Firms up the soft outer edge only, as the texels inside are already opaque. Where the
        // first ring left an alpha of 0.5, this gives 0.3 + 0.5 * 0.7 = 0.65.
        p.Ring(new Vector2(32f), 31f, 29f, new Color(1f, 1f, 1f, 0.6f));
        // Borders of 31 leave 64 - 62 = 2 texels to stretch, so the curve stays in the corners. A
        // corner measures 31 / 16, about 1.94 units.
        return new Sprite(p.ToTexture("Ring"), 16f, "Ring") { Border = new Vector4(31f) };
    }

    private static Sprite MakeBar()
    {
        var p = new TexturePainter(32, 16);
        p.RoundedRect(Vector2.Zero, new Vector2(32f, 16f), 6f, Color.White);
        // The border of 7 exceeds the corner radius of 6, which keeps the curves out of the
        // stretched middle.
        return new Sprite(p.ToTexture("Bar"), 32f, "Bar") { Border = new Vector4(7f) };
    }

    private static Sprite MakeBadge()
    {
        var p = new TexturePainter(64, 64);
        p.Circle(new Vector2(32f), 31f, Palette.Ink);
        p.Circle(new Vector2(32f), 26f, Color.White);
        return new Sprite(p.ToTexture("Badge"), 64f, "Badge");
    }

    private static Sprite MakeHeart()
    {
        var p = new TexturePainter(64, 64);
        p.Circle(new Vector2(22f, 38f), 14f, Color.White);
        p.Circle(new Vector2(42f, 38f), 14f, Color.White);
        // Fills in below the lobes down to the point at y = 8. Its top corner at y = 42 stays
        // under y = 47.8, where the lobes cross, so the notch survives. Polygon needs these points
        // to be convex.
        p.Polygon([new Vector2(9.5f, 33f), new Vector2(32f, 8f), new Vector2(54.5f, 33f), new Vector2(32f, 42f)], Color.White);
        return new Sprite(p.ToTexture("Heart"), 64f, "Heart");
    }

    private static Sprite MakeStar()
    {
        var p = new TexturePainter(64, 64);
        var c = new Vector2(32f);
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < 5; i++)
        {
            // The first tip points straight up and the rest follow at 72 degree steps. The 0.63
            // radians below is about 36 degrees, half a step, so neighbouring points share inner
            // corners.
            float a = (MathF.PI * 0.5f) + (i * MathF.PI * 2f / 5f);
            var tip = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 30f);
            var left = c + (new Vector2(MathF.Cos(a + 0.63f), MathF.Sin(a + 0.63f)) * 12f);
            var right = c + (new Vector2(MathF.Cos(a - 0.63f), MathF.Sin(a - 0.63f)) * 12f);
            tri[0] = tip;
            tri[1] = left;
            tri[2] = right;
            p.Polygon(tri, Color.White);
        }

        // The triangles leave a pentagon open in the middle with corners at radius 12; this disc
        // closes it.
        p.Circle(c, 13f, Color.White);
        return new Sprite(p.ToTexture("Star"), 64f, "Star");
    }

    private static Sprite MakeCrosshair()
    {
        var p = new TexturePainter(64, 64);
        p.Ring(new Vector2(32f), 26f, 21f, Color.White);
        p.RoundedRect(new Vector2(30f, 2f), new Vector2(4f, 22f), 2f, Color.White);
        p.RoundedRect(new Vector2(30f, 40f), new Vector2(4f, 22f), 2f, Color.White);
        p.RoundedRect(new Vector2(2f, 30f), new Vector2(22f, 4f), 2f, Color.White);
        p.RoundedRect(new Vector2(40f, 30f), new Vector2(22f, 4f), 2f, Color.White);
        return new Sprite(p.ToTexture("Crosshair"), 64f, "Crosshair");
    }

    private static Sprite MakeCloud()
    {
        var p = new TexturePainter(128, 64);
        p.Circle(new Vector2(40f, 26f), 20f, Color.White);
        p.Circle(new Vector2(66f, 34f), 26f, Color.White);
        p.Circle(new Vector2(92f, 26f), 18f, Color.White);
        p.RoundedRect(new Vector2(20f, 8f), new Vector2(92f, 22f), 11f, Color.White);
        return new Sprite(p.ToTexture("Cloud"), 64f, "Cloud");
    }

    private static Sprite MakeAvatar(int team)
    {
        var p = new TexturePainter(64, 64);
        var teamColor = Palette.Team(team);
        p.Circle(new Vector2(32f), 31f, Palette.Shade(teamColor, 0.6f));
        p.Circle(new Vector2(32f), 28f, teamColor);
        p.Circle(new Vector2(32f, 30f), 17f, Palette.Skin);
        // Painted after the face, so it covers the head from y = 38 up and leaves the eyes and
        // mouth clear.
        p.RoundedRect(new Vector2(14f, 38f), new Vector2(36f, 12f), 6f, Palette.Shade(teamColor, 0.75f));
        p.Circle(new Vector2(26f, 31f), 2.6f, Palette.Ink);
        p.Circle(new Vector2(38f, 31f), 2.6f, Palette.Ink);
        p.RoundedRect(new Vector2(26f, 21f), new Vector2(12f, 3f), 1.5f, Palette.Ink);
        return new Sprite(p.ToTexture($"Avatar {team}"), 64f, $"Avatar {team}");
    }
}
