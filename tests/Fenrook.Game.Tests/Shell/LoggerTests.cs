/*
 * Checks the text that prefixed loggers produce and the sink each line goes to. FormatMessage is
 * tested directly for the prefix, the colour tag and its rounding; the tests that write go through
 * the factory and read the lines back from the host's log. The prefix is the short name of the
 * logger's type argument, and a colour close enough to all zeros means no colour tag.
 */
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class LoggerTests
{
    /// <summary>
    /// The third row has channels that are neither 0 nor 1: 0.92156863 × 255 is 235, written EB,
    /// and 0.015686275 × 255 is 4, written 04 with its leading zero.
    /// </summary>
    public static TheoryData<float, float, float, float, string> NamedColours => new()
    {
        { 0f, 1f, 0f, 1f, "00FF00" },
        { 1f, 0f, 0f, 1f, "FF0000" },
        { 1f, 0.92156863f, 0.015686275f, 1f, "FFEB04" },
        { 0f, 1f, 1f, 1f, "00FFFF" },
        { 0f, 0f, 0f, 1f, "000000" },
    };

    [Theory]
    [MemberData(nameof(NamedColours))]
    public void Colours_are_written_as_six_uppercase_hex_digits(float r, float g, float b, float a, string digits)
    {
        var logger = new PrefixedFenrookLogger<LoggerTests>();
        Assert.Equal($"<color=#{digits}>[LoggerTests] hi</color>", logger.FormatMessage("hi", new Color(r, g, b, a)));
    }

    /// <summary>
    /// The first row is the one that tells the rounding rules apart: rounding halves away from zero
    /// would give 03 there, while 1.5 and 127.5 go to 2 and 128 under either rule.
    /// </summary>
    [Theory]
    [InlineData(0.009803922f, "02")] // × 255 = 2.5 exactly: the even neighbour 2
    [InlineData(0.005882353f, "02")] // × 255 = 1.5 exactly: the even neighbour 2
    [InlineData(0.5f, "80")] // 127.5 → 128
    [InlineData(1.5f, "FF")] // clamped
    [InlineData(-0.2f, "00")] // clamped
    public void Channels_round_half_to_even_and_clamp(float red, string digits)
    {
        var logger = new PrefixedFenrookLogger<LoggerTests>();
        Assert.Equal($"<color=#{digits}0000>[LoggerTests] x</color>", logger.FormatMessage("x", new Color(red, 0f, 0f, 1f)));
    }

    [Fact]
    public void Alpha_alone_wraps_the_line_but_is_not_written()
    {
        var logger = new PrefixedFenrookLogger<LoggerTests>();
        // Red, green and blue are all zero here, but alpha counts when the colour is compared with
        // the default, so the line is wrapped. The tag holds six digits, so the alpha of 0.5 is
        // not in the text.
        Assert.Equal("<color=#000000>[LoggerTests] x</color>", logger.FormatMessage("x", new Color(0f, 0f, 0f, 0.5f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.000001f)] // squared length 4e-12: still the default
    public void A_colour_at_zero_leaves_the_line_unwrapped(float component)
    {
        var logger = new PrefixedFenrookLogger<LoggerTests>();
        // The comparison with the default has a tolerance: four components of 0.000001 give 4 ×
        // 1e-12 and pass as no colour, while the alpha of 0.5 in the test above gives 0.25 and
        // does not.
        Assert.Equal("[LoggerTests] plain", logger.FormatMessage("plain", new Color(component, component, component, component)));
    }

    [Fact]
    public void Starting_battle_in_green_writes_one_information_line()
    {
        using var host = new TestHost();
        // The factory is handed no host or log, so the line has to reach the log of the TestHost
        // created just before.
        IFenrookLogger logger = new PrefixedLoggerFactory().Create<BattleFlowService>();
        logger.Log("Starting battle", new Color(0f, 1f, 0f, 1f));
        var line = Assert.Single(host.Log.Entries);
        Assert.Equal(LogSink.Info, line.Sink);
        Assert.Equal("<color=#00FF00>[BattleFlowService] Starting battle</color>", line.Message);
    }

    [Fact]
    public void Lines_go_to_their_sinks_and_an_error_throws_nothing()
    {
        using var host = new TestHost();
        var logger = new PrefixedLoggerFactory().Create<SquadService>();
        logger.Log("a");
        logger.LogWarning("b");
        logger.LogError("c", new Color(1f, 0f, 0f, 1f));
        // An empty message is not skipped: it still writes a line, made of the prefix and the
        // space after it.
        logger.LogError(string.Empty);
        Assert.Equal(
            [
                (LogSink.Info, "[SquadService] a"),
                (LogSink.Warning, "[SquadService] b"),
                (LogSink.Error, "<color=#FF0000>[SquadService] c</color>"),
                (LogSink.Error, "[SquadService] "),
            ],
            host.Log.Entries.Select(e => (e.Sink, e.Message)));
    }

    [Fact]
    public void Every_call_of_the_factory_makes_a_new_logger_with_the_same_prefix()
    {
        var factory = new PrefixedLoggerFactory();
        var first = factory.Create<SquadService>();
        var second = factory.Create<SquadService>();
        Assert.NotSame(first, second);
        // The default colour leaves the text unwrapped, so both sides are plainly [SquadService]
        // m.
        Assert.Equal(
            ((PrefixedFenrookLogger<SquadService>)first).FormatMessage("m", default),
            ((PrefixedFenrookLogger<SquadService>)second).FormatMessage("m", default));
    }

    /// <summary>
    /// These empty classes serve only as type arguments. Their own names become the prefix, without
    /// the name of the class they are nested in.
    /// </summary>
    private sealed class BattleFlowService;

    private sealed class SquadService;
}
