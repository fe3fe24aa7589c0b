namespace Lumeno.Client.Core.Extensions;

/// <summary>Rounding, truncation and approximate comparison of numbers.</summary>
public static class NumberExtensions
{
    /// <summary>
    /// Rounds to a multiple of <paramref name="nearest"/>, halves away from zero. The half is
    /// <paramref name="nearest"/> / 2 in integers, so for an odd step the lower "half" already rounds
    /// up (12 to the nearest 5 is 15). A step of 0 gives 0.
    /// </summary>
    public static int RoundToNearest(this int value, int nearest = 10)
    {
        if (nearest == 0)
        {
            return 0;
        }

        // In 64 bits, so that the magnitude of int.MinValue and results past the 32-bit range can be held.
        var magnitude = Math.Abs((long)value);
        var remainder = magnitude % nearest;
        if (remainder == 0)
        {
            return value;
        }

        magnitude = remainder < nearest / 2 ? magnitude - remainder : magnitude + nearest - remainder;
        var result = value < 0 ? -magnitude : magnitude;

        // Results that do not fit saturate instead of wrapping to the other sign.
        return (int)Math.Clamp(result, int.MinValue, int.MaxValue);
    }

    /// <summary>Truncates toward zero first (14.9 counts as 14), then rounds the integer.</summary>
    public static int RoundToNearest(this float value, int nearest = 10) => RoundToNearest((int)value, nearest);

    /// <summary>Truncates toward zero first, then rounds the integer.</summary>
    public static int RoundToNearest(this double value, int nearest = 10) => RoundToNearest((int)value, nearest);

    public static int RoundArithmeticToInt(this float value) => RoundArithmeticToInt((double)value);

    /// <summary>Rounds halves away from zero (2.5 gives 3, -2.5 gives -3).</summary>
    public static int RoundArithmeticToInt(this double value) => (int)Math.Round(value, MidpointRounding.AwayFromZero);

    public static float RoundArithmeticToFloat(this float value) => (float)Math.Round(value, MidpointRounding.AwayFromZero);

    /// <summary>Truncates toward zero.</summary>
    public static int ToInt(this float value) => (int)value;

    /// <summary>True when the two differ by strictly less than <paramref name="floatDiff"/>.</summary>
    public static bool AlmostEquals(this float target, float second, float floatDiff = 0.0001f) => MathF.Abs(target - second) < floatDiff;
}
