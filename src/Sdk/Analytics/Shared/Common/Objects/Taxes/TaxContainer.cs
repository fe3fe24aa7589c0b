namespace Lumeno.Analytics.Shared.Common.Objects.Taxes;

/// <summary>The tax table: per country code, the platform multipliers.</summary>
public sealed class TaxContainer
{
    public TaxContainer(IReadOnlyDictionary<string, PlatformTax?>? countryDetails)
    {
        CountryDetails = countryDetails;
    }

    public IReadOnlyDictionary<string, PlatformTax?>? CountryDetails { get; }
}
