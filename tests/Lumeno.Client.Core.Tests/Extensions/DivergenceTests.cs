/*
 * Runs a table of paired calls, one to the SDK's operator and one to the platform's, and compares
 * both outcomes as text. The table holds lambdas, so nothing runs until the test passes them to
 * Describe.Outcome, which also turns exceptions into text. The helpers at the end reduce effects
 * that a result does not show, such as elements pulled, walks made or selector calls, to a single
 * value. The platform's operators are called as static methods through the Linq alias, so those
 * calls cannot bind to the SDK's extensions.
 */
using Lumeno.Client.Core.Extensions;
using Linq = System.Linq.Enumerable;

namespace Lumeno.Client.Core.Tests.Extensions;

/// <summary>
/// Where the SDK's operators deliberately differ from the platform's operators of the same name.
/// Each row runs both on the same input; a change to either column is a change of behaviour.
/// </summary>
public sealed class DivergenceTests : IDisposable
{
    /// <summary>
    /// The typed null lets the extension methods be called on a missing source. An untyped null
    /// could not stand before the dot.
    /// </summary>
    private static readonly IEnumerable<int>? Missing = null;

    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The columns are the row's name, the SDK call, the platform call and their expected texts.
    /// SkipWhile shows how to read a row: 3 is the element that fails the test, the SDK uses it up
    /// and goes on with 4, and the platform returns 3 as well. In the float row, 16777216 + 1
    /// rounds back to 16777216 in single precision, while the platform's wider running sum reaches
    /// 16777218.
    /// </summary>
    public static TheoryData<string, Func<object?>, Func<object?>, string, string> Rows() => new()
    {
        { "Take(0) pulls one element", () => Pulled(p => p.Take(0)), () => Pulled(p => Linq.Take(p, 0)), "1", "0" },
        { "Take(3) pulls a fourth element", () => Pulled(p => p.Take(3)), () => Pulled(p => Linq.Take(p, 3)), "4", "3" },
        { "Take(-1) takes everything", () => new Probe<int>(1, 2, 3).Take(-1), () => Linq.Take(new Probe<int>(1, 2, 3), -1), "[1, 2, 3]", "[]" },
        { "Skip(0) is the source itself", () => SameAfter(p => p.Skip(0)!), () => SameAfter(p => Linq.Skip(p, 0)), "True", "False" },
        { "Skip(-1) skips one", () => new Probe<int>(1, 2, 3).Skip(-1), () => Linq.Skip(new Probe<int>(1, 2, 3), -1), "[2, 3]", "[1, 2, 3]" },
        { "SkipWhile drops the failing element", () => new Probe<int>(1, 2, 3, 4).SkipWhile(x => x < 3), () => Linq.SkipWhile(new Probe<int>(1, 2, 3, 4), x => x < 3), "[4]", "[3, 4]" },
        { "Union concatenates", () => new[] { 1, 2 }.Union(new[] { 2, 3 }), () => Linq.Union(new[] { 1, 2 }, new[] { 2, 3 }), "[1, 2, 2, 3]", "[1, 2, 3]" },
        { "Union with a value keeps duplicates", () => new[] { 1, 2 }.Union(2), () => Linq.Union(new[] { 1, 2 }, new[] { 2 }), "[1, 2, 2]", "[1, 2]" },
        { "float Sum stays in single precision", () => new[] { 16777216f, 1f, 1f }.Sum(x => x), () => Linq.Sum(new[] { 16777216f, 1f, 1f }, x => x), "16777216", "16777218" },
        { "int Sum wraps", () => new[] { int.MaxValue, 1 }.Sum(), () => Linq.Sum(new[] { int.MaxValue, 1 }), "-2147483648", "throws OverflowException" },
        { "Max with selector returns the element", () => Pairs().Max(p => p.Key), () => Linq.Max(Pairs(), p => p.Key), "(b, 7)", "7" },
        { "Min with selector returns the element", () => Pairs().Min(p => p.Key), () => Linq.Min(Pairs(), p => p.Key), "(a, 3)", "3" },
        { "Max of nothing is the default", () => new int[0].Max(), () => Linq.Max(new int[0]), "0", "throws InvalidOperationException" },
        { "Aggregate of nothing is the default", () => new int[0].Aggregate((a, b) => a + b), () => Linq.Aggregate(new int[0], (a, b) => a + b), "0", "throws InvalidOperationException" },
        { "First of nothing is the default", () => new int[0].First(), () => Linq.First(new int[0]), "0", "throws InvalidOperationException" },
        { "ToArray walks twice", () => WalksOf(p => p.ToArray()), () => WalksOf(p => Linq.ToArray(p)), "2", "1" },
        { "Reverse is made at the call", () => ReversedThenChanged(s => ((IEnumerable<int>)s).Reverse()!), () => ReversedThenChanged(s => Linq.Reverse(s)), "[2, 1]", "[3, 2, 1]" },
        { "Join calls key selectors for every pair", () => KeyCalls(true), () => KeyCalls(false), "12", "5" },
        { "Integer average truncates", () => new[] { 1, 2 }.GetAverage(), () => Linq.Average(new[] { 1, 2 }), "1", "1.5" },
        { "Count of a missing source is 0", () => Missing.Count(), () => Linq.Count(Missing!), "0", "throws ArgumentNullException" },
        { "Select over a missing source walks empty", () => Missing.Select(x => x), () => Linq.Select(Missing!, x => x), "[]", "throws ArgumentNullException" },
        { "Cast of a missing source is empty", () => ((System.Collections.IEnumerable?)null).Cast<int>(), () => Linq.Cast<int>(null!), "[]", "throws ArgumentNullException" },
        { "Skip of a missing source is missing", () => Missing.Skip(1), () => Linq.Skip(Missing!, 1), "null", "throws ArgumentNullException" },
        { "All of a missing source is false", () => Missing.All(_ => true), () => Linq.All(Missing!, _ => true), "False", "throws ArgumentNullException" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Sdk_and_platform_differ_as_intended(string name, Func<object?> sdk, Func<object?> platform, string sdkResult, string platformResult)
    {
        // The name is on both sides, so it cannot cause a failure itself, but it shows in the
        // message which row failed.
        Assert.Equal((name, sdkResult), (name, Describe.Outcome(sdk)));
        Assert.Equal((name, platformResult), (name, Describe.Outcome(platform)));
    }

    /// <summary>
    /// "b" and "c" share the greatest key, so the Max row also fixes that the earlier element is
    /// returned.
    /// </summary>
    private static (string Name, int Key)[] Pairs() => [("a", 3), ("b", 7), ("c", 7)];

    /// <summary>
    /// Counts how many elements an operator draws from its source. Ten elements are more than any
    /// row takes, so an extra pull shows in the count: Take(3) gives 4 with the SDK and 3 with the
    /// platform.
    /// </summary>
    private static int Pulled(Func<Probe<int>, IEnumerable<int>> make)
    {
        var probe = new Probe<int>(1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        // The operators are deferred, so without this walk nothing would be pulled.
        Walks.All(make(probe));
        return probe.Pulled;
    }

    /// <summary>
    /// Compares references without walking, so True means that the operator handed back the source
    /// object and made no wrapper.
    /// </summary>
    private static bool SameAfter(Func<Probe<int>, IEnumerable<int>> make)
    {
        var probe = new Probe<int>(1, 2);
        return ReferenceEquals(probe, make(probe));
    }

    /// <summary>
    /// Counts the walks that the operator makes by itself. The result is dropped and not walked
    /// here, so this suits operators that work at the call.
    /// </summary>
    private static int WalksOf(Action<Probe<int>> use)
    {
        var probe = new Probe<int>(1, 2, 3);
        use(probe);
        return probe.Walks;
    }

    private static List<int> ReversedThenChanged(Func<List<int>, IEnumerable<int>> reverse)
    {
        var source = new List<int> { 1, 2 };
        var reversed = reverse(source);
        // The late element separates the two behaviours. A copy made at the call holds [1, 2] and
        // reads [2, 1], while a deferred reversal reads the source during the walk below and gives
        // [3, 2, 1].
        source.Add(3);
        return Walks.All(reversed);
    }

    /// <summary>
    /// Both key selectors share one counter. With 2 outer and 3 inner elements, the SDK computes
    /// two keys for each of the 6 pairs, which is 12. The platform computes one key per element, 2
    /// + 3 = 5.
    /// </summary>
    private static int KeyCalls(bool sdk)
    {
        var calls = 0;
        int Key(int x)
        {
            calls++;
            return x;
        }

        int[] outer = [1, 2];
        int[] inner = [1, 2, 3];
        // Join is deferred, so the result must be walked to the end before the counter is read.
        Walks.All(sdk ? outer.Join(inner, Key, Key, (a, b) => a + b) : Linq.Join(outer, inner, Key, Key, (a, b) => a + b));
        return calls;
    }
}
