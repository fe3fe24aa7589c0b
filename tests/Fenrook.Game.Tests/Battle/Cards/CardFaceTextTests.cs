/*
 * Checks the text shown on card faces: heal fractions turned into percent strings, and unit
 * amounts put through a card's format string. Both go through static calls, so only the amount
 * test needs a host, whose log it reads.
 */
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Cards;

public class CardFaceTextTests
{
    [Theory]
    [InlineData(1f, "100%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.3f, "30%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(0.33333f, "33.33%")]
    public void Heal_percentages_read_invariant_with_at_most_two_decimals(float percent, string expected)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German writes a decimal comma, so 0.125 would come out as "12,5%" if the formatter
            // followed the thread's culture.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(expected, HealPercentText.Format(percent));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void An_amount_format_the_amount_cannot_fill_is_reported_once_and_shows_plus_n()
    {
        using var host = new TestHost();
        Assert.Equal("+3", UICard.FormatAmount(UICard.DefaultAmountTextFormat, 3));
        Assert.Equal("x3", UICard.FormatAmount("x{0}", 3));
        // {1} has no argument, so the text falls back to plus and the amount. The call with 4
        // falls back too but logs nothing new, which keeps the count below at 1.
        Assert.Equal("+3", UICard.FormatAmount("+{0} {1} broken", 3));
        Assert.Equal("+4", UICard.FormatAmount("+{0} {1} broken", 4));
        Assert.Equal(1, host.Log.Count(LogSink.Error, l => l.Contains("+{0} {1} broken", StringComparison.Ordinal)));
        Assert.Equal("Rare", UICard.TierName(DeploymentTierType.Rare));
    }
}
