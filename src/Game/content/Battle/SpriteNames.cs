using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Content.Battle;

/// <summary>
/// The painted sprites that configs name as text: "avatar/N" (a team portrait), "silhouette/N"
/// (the same portrait in shadow, for characters still locked) and the art kit's icons.
/// </summary>
public static class SpriteNames
{
    private static readonly Dictionary<string, Sprite> Silhouettes = new(StringComparer.Ordinal);

    /// <summary>The sprite of a name, or false when the name is not one of the kit's.</summary>
    public static bool TryGet(string name, out Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        sprite = name switch
        {
            "badge" => SpriteArt.Badge,
            "heart" => SpriteArt.Heart,
            "star" => SpriteArt.Star,
            "ring" => SpriteArt.Ring,
            "bar" => SpriteArt.Bar,
            "crosshair" => SpriteArt.Crosshair,
            "cloud" => SpriteArt.Cloud,
            _ when TryIndex(name, "avatar/", out int team) => SpriteArt.Avatar(team),
            _ when TryIndex(name, "silhouette/", out int team) => Silhouette(team),
            _ => null,
        };
        return sprite is not null;
    }

    private static bool TryIndex(string name, string prefix, out int index)
    {
        index = 0;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index)
            && index is >= 0 and < 4;
    }

    private static Sprite Silhouette(int team)
    {
        string key = "silhouette/" + team.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Silhouettes.TryGetValue(key, out var sprite))
        {
            var p = new TexturePainter(64, 64);
            var shadow = new Color(0.16f, 0.18f, 0.24f, 1f);
            p.Circle(new Vector2(32f), 31f, Palette.Shade(Palette.Team(team), 0.35f));
            p.Circle(new Vector2(32f), 28f, new Color(0.30f, 0.33f, 0.40f, 1f));
            p.Circle(new Vector2(32f, 30f), 17f, shadow);
            p.RoundedRect(new Vector2(14f, 38f), new Vector2(36f, 12f), 6f, shadow);
            sprite = new Sprite(p.ToTexture("Silhouette " + team), 64f, "Silhouette " + team);
            Silhouettes[key] = sprite;
        }

        return sprite;
    }
}
