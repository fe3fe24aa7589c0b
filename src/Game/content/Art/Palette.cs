using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>The game's one palette: bright, saturated, with team colours that never read alike.</summary>
public static class Palette
{
    public static Color TeamBlue => new(0.16f, 0.50f, 0.98f);

    public static Color TeamRed => new(0.98f, 0.27f, 0.22f);

    public static Color TeamGreen => new(0.30f, 0.82f, 0.30f);

    public static Color TeamGold => new(1.00f, 0.76f, 0.12f);

    public static Color Skin => new(0.98f, 0.78f, 0.60f);

    public static Color Boot => new(0.22f, 0.18f, 0.20f);

    public static Color Steel => new(0.78f, 0.82f, 0.88f);

    public static Color Wood => new(0.72f, 0.46f, 0.24f);

    public static Color WoodDark => new(0.50f, 0.30f, 0.15f);

    public static Color Stone => new(0.62f, 0.62f, 0.66f);

    public static Color Grass => new(0.40f, 0.74f, 0.30f);

    public static Color Dirt => new(0.62f, 0.44f, 0.28f);

    public static Color Rock => new(0.55f, 0.54f, 0.58f);

    public static Color Scorch => new(0.24f, 0.20f, 0.19f);

    public static Color Fire => new(1.00f, 0.56f, 0.12f);

    public static Color Spark => new(1.00f, 0.88f, 0.35f);

    public static Color Heal => new(0.25f, 1.00f, 0.45f);

    public static Color Sky => new(0.50f, 0.72f, 0.95f);

    /// <summary>The sun's warm white, its strength and its angles, shared by every scene of the world.</summary>
    public static Color Sunlight => new(1f, 0.96f, 0.88f);

    public const float SunIntensity = 1.1f;

    public static System.Numerics.Vector3 SunAngles => new(48f, -35f, 0f);

    /// <summary>A cool ambient, so shaded sides read blue-grey under the warm sun.</summary>
    public static Color Ambient => new(0.40f, 0.44f, 0.54f);

    public static Color Ink => new(0.10f, 0.10f, 0.14f);

    /// <summary>Team colours in order: blue, red, green, gold; further teams wrap around.</summary>
    public static Color Team(int team) => (team & 3) switch
    {
        0 => TeamBlue,
        1 => TeamRed,
        2 => TeamGreen,
        _ => TeamGold,
    };

    /// <summary>A darker shade of a colour (for trims and shading of the same hue).</summary>
    public static Color Shade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}
