/*
 * Pins the median, percentile, variance, standard deviation, sum and average extensions, including
 * the messages they log. Unusable input does not throw: the call returns a fixed value and writes
 * to the console log, so tests check both. A log capture created for each test case collects those
 * entries, and the exact lists asserted also fix how many messages a call may write. Other tests
 * guard the caller's array, which may be reordered only on request.
 */
using Fenrook.Engine;
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class StatisticsTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// An even count averages the two middle values with integer division: 1, 2, 3, 4 gives 5 / 2 =
    /// 2, and -1, -2 gives -3 / 2 = -1. Two int.MaxValue wrap to -2 when added, hence -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 1, 3 }, 3)]
    [InlineData(new[] { 4, 1, 3, 2 }, 2)]
    [InlineData(new[] { -1, -2 }, -1)]
    [InlineData(new[] { 7 }, 7)]
    [InlineData(new[] { int.MaxValue, int.MaxValue }, -1)]
    public void Integer_median(int[] numbers, int expected)
    {
        Assert.Equal(expected, numbers.GetMedian());
    }

    [Theory]
    [InlineData(new[] { 5f, 1f, 3f }, 3f)]
    [InlineData(new[] { 4f, 1f, 3f, 2f }, 2.5f)]
    public void Float_median(float[] numbers, float expected)
    {
        Assert.Equal(expected, numbers.GetMedian());
    }

    /// <summary>
    /// -1 can also be a real median, as for -1 and -2, so only the logged message tells the two
    /// cases apart.
    /// </summary>
    [Fact]
    public void Median_of_nothing_is_minus_one_with_a_message()
    {
        Assert.Equal(-1, ((int[]?)null).GetMedian());
        Assert.Equal(-1, Array.Empty<int>().GetMedian());
        Assert.Equal(-1f, Array.Empty<float>().GetMedian());

        Assert.Equal(["Median of empty array not defined.", "Median of empty array not defined.", "Median of empty array not defined."], _log.Errors);
    }

    [Fact]
    public void Median_sorts_the_callers_array_only_when_allowed()
    {
        int[] numbers = [3, 1, 2];
        float[] floats = [3f, 1f, 2f];

        // The calls without permission come first, because once an array has been sorted a further
        // sort would go unnoticed.
        numbers.GetMedian();
        floats.GetMedian();
        Assert.Equal([3, 1, 2], numbers);
        Assert.Equal([3f, 1f, 2f], floats);

        numbers.GetMedian(canChangeArray: true);
        floats.GetMedian(canChangeArray: true);
        Assert.Equal([1, 2, 3], numbers);
        Assert.Equal([1f, 2f, 3f], floats);
    }

    /// <summary>
    /// The position is percentile * (count - 1) in the sorted numbers. For 0.9 over five numbers it
    /// is 3.6, so the result lies 0.6 of the way from 40 to 50, which is 46. The final argument of
    /// the assertion is the number of decimal places compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 1, 4, 2, 3 }, 0.5f, 3f)]
    [InlineData(new[] { 4, 1, 3, 2 }, 0.5f, 2.5f)]
    [InlineData(new[] { 4, 1, 3, 2 }, 0f, 1f)]
    [InlineData(new[] { 4, 1, 3, 2 }, 1f, 4f)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 0.9f, 46f)]
    [InlineData(new[] { 8 }, 0.3f, 8f)]
    public void Percentile_interpolates_between_ranks(int[] numbers, float percentile, float expected)
    {
        Assert.Equal(expected, numbers.GetPercentile(percentile), 5);
    }

    /// <summary>
    /// NaN makes every ordered comparison false, so a check written only as below 0 or above 1
    /// would let it through. The exception is logged, not thrown.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void Percentile_out_of_range_is_refused_on_the_exception_sink(float percentile)
    {
        Assert.Equal(-1f, new[] { 1, 2, 3 }.GetPercentile(percentile));

        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogSink.Exception, entry.Sink);
        Assert.Equal("Percentile value must be between 0 and 1", entry.Exception!.Message);
    }

    [Fact]
    public void Percentile_of_nothing_is_refused_before_the_range_check()
    {
        // 5 is out of range as well, yet only the empty-array error may appear, which fixes the
        // order of the two checks.
        Assert.Equal(-1f, ((int[]?)null).GetPercentile(5f));
        Assert.Equal(-1f, Array.Empty<int>().GetPercentile(0.5f));

        Assert.Equal([new LogEntry(LogSink.Error, "Percentile of empty array not defined.", null), new LogEntry(LogSink.Error, "Percentile of empty array not defined.", null)], _log.Entries);
    }

    /// <summary>
    /// Even with permission to reorder the array, the range check must run before the sort.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Refused_percentile_leaves_the_callers_array_as_it_was(bool canChangeArray)
    {
        int[] numbers = [3, 1, 2];

        numbers.GetPercentile(2f, canChangeArray);

        Assert.Equal([3, 1, 2], numbers);
    }

    [Fact]
    public void Percentile_sorts_the_callers_array_only_when_allowed()
    {
        int[] numbers = [3, 1, 2];

        Assert.Equal(2f, numbers.GetPercentile(0.5f));
        Assert.Equal([3, 1, 2], numbers);
        Assert.Equal(2f, numbers.GetPercentile(0.5f, canChangeArray: true));
        Assert.Equal([1, 2, 3], numbers);
    }

    /// <summary>
    /// For 1 to 4 the mean is 2.5 and the squared deviations add up to 5. A sample divides by count
    /// - 1, giving 1.667, and a population by count, giving 1.25.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, false, 1.6666666f)]
    [InlineData(new[] { 1, 2, 3, 4 }, true, 1.25f)]
    [InlineData(new[] { 5, 5 }, false, 0f)]
    public void Variance_of_samples_and_populations(int[] numbers, bool isPopulation, float expected)
    {
        Assert.Equal(expected, numbers.GetVariance(isPopulation), 6);
        Assert.Equal(MathF.Sqrt(expected), numbers.GetStandardDeviation(isPopulation), 6);
    }

    [Theory]
    [InlineData(new[] { 4 }, true)]
    [InlineData(new[] { 4 }, false)]
    [InlineData(new int[0], true)]
    [InlineData(null, false)]
    public void Variance_needs_two_numbers(int[]? numbers, bool isPopulation)
    {
        Assert.Equal(0f, numbers.GetVariance(isPopulation));
        Assert.Equal(0f, numbers.GetStandardDeviation(isPopulation));

        // Two calls, two messages: the standard deviation must report the problem once, not once
        // more for the variance behind it.
        Assert.Equal(["Need at least 2 numbers for variance", "Need at least 2 numbers for variance"], _log.Errors);
    }

    [Fact]
    public void Sums_of_number_sequences()
    {
        Assert.Equal(6, new Probe<int>(1, 2, 3).Sum());
        Assert.Equal(0, new Probe<int>().Sum());
        // The int sum wraps around on overflow, unlike LINQ's Sum, which throws.
        Assert.Equal(int.MinValue, new Probe<int>(int.MaxValue, 1).Sum());
        Assert.Equal(0.3m, new Probe<decimal>(0.1m, 0.2m).Sum());
        Assert.Equal(0m, new Probe<decimal>().Sum());
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The sum is divided as an int, so 3 / 2 gives 1 and -3 / 2 gives -1. int.MaxValue + 1 wraps
    /// to int.MinValue before it is halved.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 1)]
    [InlineData(new[] { -1, -2 }, -1)]
    [InlineData(new[] { 7 }, 7)]
    [InlineData(new[] { int.MaxValue, 1 }, int.MinValue / 2)]
    public void Integer_average_truncates_the_wrapping_sum(int[] numbers, int expected)
    {
        Assert.Equal(expected, new Probe<int>(numbers).GetAverage());
    }

    [Fact]
    public void Averages_of_empty_sequences()
    {
        const string Message = "Average for empty sequence is undefined.";

        // The silent call has to come first, since the check after it expects a log with no
        // entries at all.
        Assert.Equal(0, new Probe<int>().GetAverage(canErrorIfEmpty: false));
        Assert.Empty(_log.Entries);

        Assert.Equal(0, new Probe<int>().GetAverage());
        Assert.Equal(0f, new Probe<float>().GetAverage());
        Assert.Equal(0f, new Probe<int>().GetAverageFloat());
        Assert.Equal([Message, Message, Message], _log.Errors);
    }

    [Fact]
    public void Float_averages()
    {
        Assert.Equal(1.5f, new Probe<int>(1, 2).GetAverageFloat());
        Assert.Equal(2.25f, new Probe<float>(2f, 2.5f).GetAverage());

        var probe = new Probe<int>(1, 2, 3);
        probe.GetAverageFloat();
        // Sum and count must come from a single walk, because a sequence may be costly to repeat
        // or differ the second time.
        Assert.Equal(1, probe.Walks);
    }
}
