using System.Globalization;

namespace Fenrook.Battle.Cards.UI;

/// <summary>A heal percentage as the card shows it: invariant, at most two decimals, no trailing zeros.</summary>
public static class HealPercentText
{
    public static string Format(float healPercent)
    {
        // Through decimal, so 0.3f (0.30000001...) reads as 30 and not 30.000002.
        decimal percent = Math.Round((decimal)healPercent * 100m, 2, MidpointRounding.ToEven);
        return percent.ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }
}
