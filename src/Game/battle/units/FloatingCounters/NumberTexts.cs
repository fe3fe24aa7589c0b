using System.Globalization;

namespace Fenrook.Battle.FloatingCounters;

/// <summary>Whole numbers as decimal digits; the common ones are made once, so a battle's numbers allocate nothing.</summary>
internal static class NumberTexts
{
    private const int CachedMin = -999;
    private const int CachedMax = 9999;
    private static readonly string?[] Cache = new string?[CachedMax - CachedMin + 1];

    /// <summary>The value rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static string Rounded(float value)
    {
        // In double, so the largest floats keep their digits instead of overflowing an integer.
        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        if (rounded >= CachedMin && rounded <= CachedMax)
        {
            int index = (int)rounded - CachedMin;
            return Cache[index] ??= ((int)rounded).ToString(CultureInfo.InvariantCulture);
        }

        return rounded.ToString("F0", CultureInfo.InvariantCulture);
    }
}
