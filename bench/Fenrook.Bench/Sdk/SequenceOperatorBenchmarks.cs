/*
 * Times pairs of equivalent lazy pipelines, one built from the platform's operators and one from
 * the SDK's. Each pair shares a category in which the platform's method is the baseline, so ratios
 * are formed within a pair and not across operators. The methods build their pipeline inside the
 * measured call and pass it to Drain, which pulls every element, because a lazy operator does no
 * work until it is walked. A new operator needs both methods, with the same category text and
 * equivalent lambdas.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lumeno.Client.Core.Extensions;

namespace Fenrook.Bench.Sdk;

/// <summary>
/// The SDK's lazy operators against the platform's own on 1,000,000 integers, each walked to the
/// end once. Both sides are called by class name: this project imports both sets of operators.
/// Goal: within 1.5 times the platform's time, one enumerator per walk and nothing per element.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SequenceOperatorBenchmarks
{
    private const int Count = 1_000_000;

    private int[] _array = [];

    [GlobalSetup]
    public void Setup()
    {
        _array = new int[Count];
        // Values equal their indices, which makes the filters predictable: the even test keeps
        // exactly half, and x < 1000 holds only for the first 1000.
        for (var i = 0; i < Count; i++)
        {
            _array[i] = i;
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Select array")]
    public long PlatformSelectArray() => Drain(Enumerable.Select(_array, x => x * 2));

    [Benchmark]
    [BenchmarkCategory("Select array")]
    public long SdkSelectArray() => Drain(SequenceExtensions.Select(_array, x => x * 2));

    /// <summary>
    /// The iterator is created inside the measured call, so its own cost is included equally on
    /// both sides.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Select sequence")]
    public long PlatformSelectSequence() => Drain(Enumerable.Select(Sequence(Count), x => x * 2));

    [Benchmark]
    [BenchmarkCategory("Select sequence")]
    public long SdkSelectSequence() => Drain(SequenceExtensions.Select(Sequence(Count), x => x * 2));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Where array")]
    public long PlatformWhereArray() => Drain(Enumerable.Where(_array, x => (x & 1) == 0));

    [Benchmark]
    [BenchmarkCategory("Where array")]
    public long SdkWhereArray() => Drain(SequenceExtensions.Where(_array, x => (x & 1) == 0));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Where then Select")]
    public long PlatformWhereSelect() => Drain(Enumerable.Select(Enumerable.Where(_array, x => (x & 1) == 0), x => x * 3));

    [Benchmark]
    [BenchmarkCategory("Where then Select")]
    public long SdkWhereSelect() => Drain(SequenceExtensions.Select(SequenceExtensions.Where(_array, x => (x & 1) == 0), x => x * 3));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Take half")]
    public long PlatformTake() => Drain(Enumerable.Take(_array, Count / 2));

    [Benchmark]
    [BenchmarkCategory("Take half")]
    public long SdkTake() => Drain(SequenceExtensions.Take(_array, Count / 2));

    /// <summary>
    /// Only 1000 elements are skipped, so the time is mostly that of passing on the other 999,000.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("SkipWhile")]
    public long PlatformSkipWhile() => Drain(Enumerable.SkipWhile(_array, x => x < 1000));

    [Benchmark]
    [BenchmarkCategory("SkipWhile")]
    public long SdkSkipWhile() => Drain(SequenceExtensions.SkipWhile(_array, x => x < 1000));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Zip")]
    public long PlatformZip() => Drain(Enumerable.Zip(_array, _array, (a, b) => a + b));

    [Benchmark]
    [BenchmarkCategory("Zip")]
    public long SdkZip() => Drain(SequenceExtensions.Zip(_array, _array, (a, b) => a + b));

    /// <summary>
    /// Returns the sum so that the walk has a result the benchmark runner consumes. The sum must be
    /// a long: doubling 0 to 999,999 adds up to 999,999,000,000, far beyond an int.
    /// </summary>
    private static long Drain(IEnumerable<int> sequence)
    {
        long sum = 0;
        foreach (var x in sequence)
        {
            sum += x;
        }

        return sum;
    }

    // A source that is neither an array nor a list, so neither side can take a shortcut.
    private static IEnumerable<int> Sequence(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return i;
        }
    }
}
