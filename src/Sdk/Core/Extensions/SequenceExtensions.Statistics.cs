/*
 * Adds up and averages integer, decimal and float sequences, each in a single walk made at the
 * call. A missing source is logged through LogNullSource and gives zero. An empty one gives zero
 * too, which the averages treat as a separate case because they have no count to divide by. Both
 * integer averages take their totals from SumAndCount and then divide in different ways.
 */
using Fenrook.Engine;

namespace Lumeno.Client.Core.Extensions;

public static partial class SequenceExtensions
{
    private const string EmptyAverageMessage = "Average for empty sequence is undefined.";

    /// <summary>Adds in 32-bit integers; overflow wraps.</summary>
    public static int Sum(this IEnumerable<int>? self)
    {
        if (self is null)
        {
            LogNullSource();
            return 0;
        }

        var sum = 0;
        foreach (var element in self)
        {
            sum = unchecked(sum + element);
        }

        return sum;
    }

    /// <summary>
    /// Unlike the integer sum, a total beyond the decimal range raises an OverflowException instead
    /// of wrapping.
    /// </summary>
    public static decimal Sum(this IEnumerable<decimal>? self)
    {
        if (self is null)
        {
            LogNullSource();
            return 0m;
        }

        var sum = 0m;
        foreach (var element in self)
        {
            sum += element;
        }

        return sum;
    }

    /// <summary>The wrapping 32-bit sum divided by the count, truncated toward zero.</summary>
    public static int GetAverage(this IEnumerable<int>? self, bool canErrorIfEmpty = true)
    {
        if (self is null)
        {
            LogNullSource();
            return 0;
        }

        var (sum, count) = SumAndCount(self);
        // Must come before the division, which raises on a zero count; canErrorIfEmpty decides
        // only whether this is logged, the result is 0 either way.
        if (count == 0)
        {
            if (canErrorIfEmpty)
            {
                ConsoleLog.Error(EmptyAverageMessage);
            }

            return 0;
        }

        return sum / count;
    }

    public static float GetAverage(this IEnumerable<float>? self)
    {
        if (self is null)
        {
            LogNullSource();
            return 0;
        }

        var sum = 0f;
        var count = 0;
        foreach (var element in self)
        {
            sum += element;
            count++;
        }

        if (count == 0)
        {
            ConsoleLog.Error(EmptyAverageMessage);
            return 0;
        }

        return sum / count;
    }

    /// <summary>The wrapping 32-bit integer sum, as a float, divided by the count.</summary>
    public static float GetAverageFloat(this IEnumerable<int>? self)
    {
        if (self is null)
        {
            LogNullSource();
            return 0;
        }

        var (sum, count) = SumAndCount(self);
        if (count == 0)
        {
            ConsoleLog.Error(EmptyAverageMessage);
            return 0;
        }

        // The cast binds before the division and keeps the fraction: 1 and 2 give 3 / 2 = 1.5,
        // where GetAverage gives 1.
        return (float)sum / count;
    }

    /// <summary>
    /// Takes both totals in one pass, so a lazy source runs once. A wrapped sum carries into the
    /// average: int.MaxValue and 1 give -2147483648 over 2, so -1073741824.
    /// </summary>
    private static (int Sum, int Count) SumAndCount(IEnumerable<int> self)
    {
        var sum = 0;
        var count = 0;
        foreach (var element in self)
        {
            sum = unchecked(sum + element);
            count++;
        }

        return (sum, count);
    }
}
