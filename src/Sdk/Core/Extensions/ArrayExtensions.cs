using Fenrook.Engine;

namespace Lumeno.Client.Core.Extensions;

/// <summary>Median, percentile, variance and standard deviation of number arrays. They log instead of raising.</summary>
public static class ArrayExtensions
{
    private const string EmptyMedianMessage = "Median of empty array not defined.";
    private const string EmptyPercentileMessage = "Percentile of empty array not defined.";
    private const string PercentileRangeMessage = "Percentile value must be between 0 and 1";
    private const string VarianceMessage = "Need at least 2 numbers for variance";

    /// <summary>The middle element, or for an even count the two middle ones added (wrapping) and halved toward zero.</summary>
    public static int GetMedian(this int[]? sourceNumbers, bool canChangeArray = false)
    {
        if (sourceNumbers is null || sourceNumbers.Length == 0)
        {
            ConsoleLog.Error(EmptyMedianMessage);
            return -1;
        }

        var sorted = SortedForReading(sourceNumbers, canChangeArray);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : unchecked(sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    public static float GetMedian(this float[]? sourceNumbers, bool canChangeArray = false)
    {
        if (sourceNumbers is null || sourceNumbers.Length == 0)
        {
            ConsoleLog.Error(EmptyMedianMessage);
            return -1;
        }

        var sorted = SortedForReading(sourceNumbers, canChangeArray);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) * 0.5f;
    }

    /// <summary>
    /// Linear interpolation between the closest ranks. The array is sorted only once both checks
    /// have passed, so a refused call leaves the caller's array as it was even with
    /// <paramref name="canChangeArray"/>. A NaN percentile is refused like one out of range.
    /// </summary>
    public static float GetPercentile(this int[]? sourceNumbers, float percentile, bool canChangeArray = false)
    {
        if (sourceNumbers is null || sourceNumbers.Length == 0)
        {
            ConsoleLog.Error(EmptyPercentileMessage);
            return -1;
        }

        if (!(percentile >= 0 && percentile <= 1))
        {
            ConsoleLog.Exception(new ArgumentException(PercentileRangeMessage));
            return -1;
        }

        var sorted = SortedForReading(sourceNumbers, canChangeArray);
        var n = sorted.Length;
        var rank = ((n - 1) * percentile) + 1;
        if (rank <= 1)
        {
            return sorted[0];
        }

        if (rank >= n)
        {
            return sorted[n - 1];
        }

        var k = (int)rank;
        float step = unchecked(sorted[k] - sorted[k - 1]);
        return ((rank - k) * step) + sorted[k - 1];
    }

    /// <summary>Sample variance (n - 1) or population variance (n), in single precision.</summary>
    public static float GetVariance(this int[]? sourceNumbers, bool isPopulation)
    {
        if (sourceNumbers is null || sourceNumbers.Length < 2)
        {
            ConsoleLog.Error(VarianceMessage);
            return 0;
        }

        var mean = sourceNumbers.GetAverageFloat();
        var sum = 0f;
        foreach (var number in sourceNumbers)
        {
            var deviation = number - mean;
            sum += deviation * deviation;
        }

        var n = sourceNumbers.Length;
        return isPopulation ? sum / n : sum / (n - 1);
    }

    public static float GetStandardDeviation(this int[]? sourceNumbers, bool isPopulation) =>
        MathF.Sqrt(MathF.Max(0, GetVariance(sourceNumbers, isPopulation)));

    private static T[] SortedForReading<T>(T[] numbers, bool canChangeArray)
    {
        var sorted = canChangeArray ? numbers : (T[])numbers.Clone();
        Array.Sort(sorted);
        return sorted;
    }
}
