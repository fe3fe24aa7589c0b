/*
 * Checks how TaxProvider loads its country multipliers and answers lookups, with tables that are
 * good, missing, damaged or empty. Each test prepares the resource in a TaxHarness and then makes
 * the provider, which loads at that moment and logs any failure instead of throwing. A lookup
 * picks the multiplier by upper-cased country code and current platform, and answers
 * DefaultMultiplier when it has none. The log tells the causes apart: load failures and
 * unsupported platforms are errors, an unknown country is a warning.
 */
using Fenrook.Engine;
using Lumeno.Analytics.Client.Taxes;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using Lumeno.Analytics.Shared.Common.Serialization;

namespace Lumeno.Analytics.Tests.Taxes;

public sealed class TaxProviderTests
{
    [Theory]
    [InlineData("DE")]
    [InlineData("de")]
    [InlineData("De")]
    public void Lookups_upper_case_the_country_code(string code)
    {
        using var harness = new TaxHarness();
        // Two countries with different values, so that the right answer also proves the right
        // entry was taken.
        harness.WriteTable(("DE", 0.84f, 0.81f), ("FR", 0.83f, 0.82f));
        harness.Platform = RuntimePlatform.Android;

        var provider = harness.Provider();

        Assert.Equal(0.84f, provider.GetConversionMultiplier(code));
        Assert.Empty(harness.Lines(LogSink.Warning));
        Assert.Empty(harness.Lines(LogSink.Error));
    }

    [Fact]
    public void Android_takes_the_android_multiplier_and_the_iPhone_the_ios_one()
    {
        using var harness = new TaxHarness();
        harness.WriteTable(("DE", 0.8f, 0.7f));
        // Made before a platform is set and then used for both, which shows that the platform is
        // read at each lookup and not at loading.
        var provider = harness.Provider();

        harness.Platform = RuntimePlatform.Android;
        Assert.Equal(0.8f, provider.GetConversionMultiplier("DE"));
        Assert.Equal(10f * 0.8f, provider.GetValueWithoutTax("DE", 10f));
        // The result is exactly 8: 0.8f lies a little above 0.8, ten times that is about
        // 8.0000001, and the nearest float is 8.
        Assert.Equal(8f, provider.GetValueWithoutTax("DE", 10f));

        // Finds the platform by what PlatformInfo says of it, so the test names no enum member for
        // the iPhone.
        harness.Platform = PlatformOf(info => info.IsIPhone);
        Assert.Equal(0.7f, provider.GetConversionMultiplier("DE"));
    }

    [Fact]
    public void Every_other_platform_is_unsupported_and_answers_one()
    {
        using var harness = new TaxHarness();
        harness.WriteTable(("DE", 0.8f, 0.7f));
        var provider = harness.Provider();
        var others = Enum.GetValues<RuntimePlatform>().Where(p => p != RuntimePlatform.Android && p != PlatformOf(info => info.IsIPhone)).ToArray();
        // Without other platforms the loop below would check nothing and the test would still
        // pass.
        Assert.NotEmpty(others);

        foreach (var platform in others)
        {
            harness.Platform = platform;
            // The table does hold DE, with 0.8 and 0.7, so an answer of one can only be the
            // fallback.
            Assert.Equal(TaxProvider.DefaultMultiplier, provider.GetConversionMultiplier("DE"));
        }

        // Expects one error per lookup, in the order of the loop, and none from loading the table.
        Assert.Equal(others.Select(p => "[TaxProvider] Unsupported platform: " + p), harness.Lines(LogSink.Error));
    }

    [Theory]
    [InlineData("XX")]
    [InlineData("xx")]
    public void An_unknown_country_warns_with_the_code_as_given_and_answers_one(string code)
    {
        using var harness = new TaxHarness();
        harness.WriteTable(("DE", 0.8f, 0.7f));
        harness.Platform = RuntimePlatform.Android;
        var provider = harness.Provider();

        Assert.Equal(TaxProvider.DefaultMultiplier, provider.GetConversionMultiplier(code));
        Assert.Equal(5f, provider.GetValueWithoutTax(code, 5f));
        // Two lines, because GetValueWithoutTax looks the multiplier up again and warns again. The
        // code appears as the caller wrote it: "xx" stays in lower case although the lookup uses
        // "XX".
        Assert.Equal(["[TaxProvider] " + code + " was not found", "[TaxProvider] " + code + " was not found"], harness.Lines(LogSink.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_count_of_countries_is_a_debug_line(bool detailedLogs)
    {
        using var harness = new TaxHarness();
        harness.WriteTable(("DE", 0.8f, 0.7f));

        harness.Provider(detailedLogs);

        // The text has no singular form, so one country also reads "1 countries".
        var line = "[TaxProvider] 1 countries loaded";
        Assert.Equal(detailedLogs ? 1 : 0, harness.Log.Entries.Count(e => e.Message == line));
    }

    [Fact]
    public void Create_makes_its_own_factory_for_the_running_engine()
    {
        using var harness = new TaxHarness();
        harness.WriteTable(("DE", 0.8f, 0.7f), ("FR", 0.9f, 0.9f));
        harness.Platform = RuntimePlatform.Android;

        // Create is given no engine and uses the running one, so the harness has to exist before
        // this call.
        var provider = TaxProvider.Create(canDetailedLogs: true);

        Assert.Equal(0.9f, provider.GetConversionMultiplier("fr"));
        Assert.Contains(harness.Log.Entries, e => e.Message == "[TaxProvider] 2 countries loaded");
    }

    [Fact]
    public void A_missing_resource_is_logged_and_every_lookup_answers_one()
    {
        // No resource is written, so the provider finds nothing to load.
        using var harness = new TaxHarness();
        harness.Platform = RuntimePlatform.Android;

        var provider = harness.Provider();

        Assert.Equal(["[TaxProvider] Resource TaxMultipliers was not loaded"], harness.Lines(LogSink.Error));
        Assert.Equal(10f, provider.GetValueWithoutTax("DE", 10f));
        Assert.Equal(TaxProvider.DefaultMultiplier, provider.GetConversionMultiplier("xx"));
        // With no table loaded, a lookup answers one without a warning; the error from loading is
        // the only line.
        Assert.Empty(harness.Lines(LogSink.Warning));
    }

    /// <summary>
    /// Each case is hex text for the resource's bytes. All must fail in the deserializer; input
    /// that can be read but holds no countries belongs to the test of empty tables, which expects
    /// another message.
    /// </summary>
    public static TheoryData<string> CorruptResources => new()
    {
        // Not MessagePack at all.
        "c1 c1 c1",
        // A frame announcing 2 GB for a one-byte block.
        "92 d6 62 ce 7f ff ff ff c6 00 00 00 01 00",
        // The single-block form announcing 2 GB.
        "d7 63 d2 7f ff ff ff 00 00 00",
        // A plain table whose map announces 2^31 countries.
        "91 df 7f ff ff ff",
        // A table cut off in its first entry.
        "91 81 a2 44 45 92 ca 3f",
        // A country entry that is no record.
        "91 81 a2 44 45 a3 61 62 63",
    };

    [Theory]
    [MemberData(nameof(CorruptResources))]
    public void A_corrupt_resource_is_logged_and_every_lookup_answers_one(string hex)
    {
        using var harness = new TaxHarness();
        harness.WriteResource(Hex.Bytes(hex));
        harness.Platform = RuntimePlatform.Android;

        var provider = harness.Provider();

        // One bad resource gives one error line, and making the provider must not throw.
        var error = Assert.Single(harness.Lines(LogSink.Error));
        Assert.Equal("[TaxProvider] Failed to load data: Failed to deserialize " + nameof(TaxContainer), error);
        Assert.Equal(TaxProvider.DefaultMultiplier, provider.GetConversionMultiplier("DE"));
        Assert.Empty(harness.Lines(LogSink.Warning));
    }

    [Fact]
    public void An_unreadable_resource_is_logged_and_every_lookup_answers_one()
    {
        using var harness = new TaxHarness();
        // A folder under the resource file's name makes the resource present but impossible to
        // read as a file, which is reported differently from a missing one.
        Directory.CreateDirectory(harness.ResourceFile);
        harness.Platform = RuntimePlatform.Android;

        var provider = harness.Provider();

        var error = Assert.Single(harness.Lines(LogSink.Error));
        Assert.StartsWith("[TaxProvider] Failed to load data: The resource 'TaxMultipliers' cannot be read: ", error, StringComparison.Ordinal);
        Assert.Equal(TaxProvider.DefaultMultiplier, provider.GetConversionMultiplier("DE"));
    }

    [Theory]
    [InlineData("c0")]
    [InlineData("91 c0")]
    [InlineData("91 80")]
    public void An_empty_table_is_logged_and_lookups_answer_one(string hex)
    {
        using var harness = new TaxHarness();
        harness.WriteResource(Hex.Bytes(hex));
        harness.Platform = RuntimePlatform.Android;

        var provider = harness.Provider();

        Assert.Equal(["[TaxProvider] Country data is empty"], harness.Lines(LogSink.Error));
        Assert.Equal(TaxProvider.DefaultMultiplier, provider.GetConversionMultiplier("DE"));
        // Only the last form leaves a table to search, so its lookup also warns that the country
        // was not found. The other two behave like a missing resource and stay silent.
        Assert.Equal(hex == "91 80" ? 1 : 0, harness.Lines(LogSink.Warning).Count);
    }

    [Fact]
    public void A_table_written_with_the_serializer_round_trips_in_the_frame()
    {
        using var harness = new TaxHarness();
        // Makes the codes C000 to C199, each with its own pair of values: C150 gets 150 / 200 =
        // 0.75 for Android and 0.25 for iOS.
        var countries = Enumerable.Range(0, 200).ToDictionary(i => $"C{i:D3}", i => (PlatformTax?)new PlatformTax(i / 200f, 1 - (i / 200f)));
        var bytes = new EventSerializer().Serialize(new TaxContainer(countries));
        harness.WriteResource(bytes);
        harness.Platform = RuntimePlatform.Android;

        var provider = harness.Provider();

        // Guards the test itself: a table left unframed would load as well, but prove nothing
        // about the frame.
        Assert.NotEqual(0x91, bytes[0]); // framed, not a plain one-element array
        Assert.Equal(150 / 200f, provider.GetConversionMultiplier("c150"));
        Assert.Empty(harness.Lines(LogSink.Error));
    }

    /// <summary>
    /// Tries the platforms in enum order on a PlatformInfo of its own, so the harness's engine
    /// keeps its platform, and returns the first that passes the test.
    /// </summary>
    private static RuntimePlatform PlatformOf(Func<PlatformInfo, bool> test)
    {
        var info = new PlatformInfo(new EngineOptions());
        foreach (var platform in Enum.GetValues<RuntimePlatform>())
        {
            info.Platform = platform;
            if (test(info))
            {
                return platform;
            }
        }

        throw new InvalidOperationException("No such platform.");
    }
}
