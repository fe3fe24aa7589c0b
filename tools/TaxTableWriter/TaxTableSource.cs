using System.Text.Json;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using Lumeno.Analytics.Shared.Common.Serialization;

namespace Fenrook.Tools.TaxTableWriter;

/// <summary>
/// The readable form of the tax table: {"note": ..., "countries": {"DE": {"android": 0.84, "ios": 0.84}}}.
/// Country codes are stored upper-case and in ordinal order, so the same source always gives the
/// same bytes.
/// </summary>
public static class TaxTableSource
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static TaxContainer Parse(string json)
    {
        var source = JsonSerializer.Deserialize<SourceTable>(json, Options)
            ?? throw new InvalidDataException("The tax table source is empty.");
        if (source.Countries is null || source.Countries.Count == 0)
        {
            throw new InvalidDataException("The tax table source lists no countries.");
        }

        var countries = new SortedDictionary<string, PlatformTax?>(StringComparer.Ordinal);
        foreach (var (code, rates) in source.Countries)
        {
            var key = code.Trim().ToUpperInvariant();
            if (key.Length == 0 || rates?.Android is not { } android || rates.Ios is not { } ios)
            {
                throw new InvalidDataException($"The entry '{code}' needs a country code and both multipliers.");
            }

            if (!countries.TryAdd(key, new PlatformTax(android, ios)))
            {
                throw new InvalidDataException($"The country '{key}' is listed twice.");
            }
        }

        return new TaxContainer(countries);
    }

    /// <summary>The table as the analytics client reads it: the serializer's encoding of a <see cref="TaxContainer"/>.</summary>
    public static byte[] Encode(string json) => new EventSerializer().Serialize(Parse(json));

    private sealed class SourceTable
    {
        public string? Note { get; set; }

        public Dictionary<string, SourceRates?>? Countries { get; set; }
    }

    private sealed class SourceRates
    {
        public float? Android { get; set; }

        public float? Ios { get; set; }
    }
}
