namespace Lumeno.Analytics.Shared.Common.Objects.Taxes;

/// <summary>Revenue multipliers of one country for the two mobile platforms.</summary>
public sealed class PlatformTax
{
    public PlatformTax(float androidMultiplier, float iosMultiplier)
    {
        AndroidMultiplier = androidMultiplier;
        IosMultiplier = iosMultiplier;
    }

    public float AndroidMultiplier { get; }

    public float IosMultiplier { get; }
}
