/*
 * Checks the packaged tax table against the JSON source it is made from, and the rules the writer
 * sets for such a source. The tests of the packaged table read the repository's own files, found
 * by walking up from the test binaries. The writer tests pass JSON text straight to
 * TaxTableSource.
 */
using Fenrook.Engine;
using Fenrook.Tools.TaxTableWriter;

namespace Lumeno.Analytics.Tests.Taxes;

public sealed class ShippedTableTests
{
    private static string RepositoryRoot
    {
        get
        {
            // Climbs until a folder holds the solution file; above the drive's root Parent is
            // null, which ends the loop and leads to the exception.
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Fenrook.slnx")))
                {
                    return folder.FullName;
                }
            }

            throw new InvalidOperationException("The repository root was not found.");
        }
    }

    private static string SourceFile => Path.Combine(RepositoryRoot, "tools", "TaxTableWriter", "data", "TaxMultipliers.json");

    [Fact]
    public void The_packaged_table_is_what_the_writer_makes_of_its_source()
    {
        var shipped = File.ReadAllBytes(Path.Combine(RepositoryRoot, "content", "resources", "TaxMultipliers.bytes"));

        // Compares byte for byte, so an edit of the JSON needs the packaged file written anew, and
        // Encode must give the same bytes each time.
        Assert.Equal(TaxTableSource.Encode(File.ReadAllText(SourceFile)), shipped);
    }

    [Fact]
    public void The_packaged_table_loads_and_is_marked_as_sample_data()
    {
        Assert.Contains("SAMPLE DATA", File.ReadAllText(SourceFile), StringComparison.Ordinal);
        // The harness does not own a folder it is given, so disposing it leaves the repository's
        // content in place.
        using var harness = new TaxHarness(Path.Combine(RepositoryRoot, "content"));
        harness.Platform = RuntimePlatform.Android;

        var provider = harness.Provider(detailedLogs: true);

        Assert.Contains("[TaxProvider] 5 countries loaded", harness.Lines(LogSink.Info));
        Assert.Equal(0.84f, provider.GetConversionMultiplier("de"));
        Assert.Empty(harness.Lines(LogSink.Error));
    }

    /// <summary>
    /// The cases are a source without countries, a country without its ios multiplier, two codes
    /// that become the same in upper case, and a JSON null.
    /// </summary>
    [Theory]
    [InlineData("""{"countries": {}}""")]
    [InlineData("""{"countries": {"DE": {"android": 0.8}}}""")]
    [InlineData("""{"countries": {"de": {"android": 0.8, "ios": 0.8}, "DE": {"android": 0.9, "ios": 0.9}}}""")]
    [InlineData("null")]
    public void The_writer_refuses_an_incomplete_source(string json)
    {
        Assert.Throws<InvalidDataException>(() => TaxTableSource.Parse(json));
    }

    [Fact]
    public void The_writer_stores_codes_upper_case()
    {
        var table = TaxTableSource.Parse("""{"countries": {"jp": {"android": 0.9, "ios": 0.91}}}""");

        var tax = Assert.Single(table.CountryDetails!);
        Assert.Equal("JP", tax.Key);
        Assert.Equal(0.91f, tax.Value!.IosMultiplier);
    }
}
