/*
 * Checks colours as text, as bytes and in arithmetic, and the gradients built from them. Channels
 * are floats that may leave 0 to 1 in arithmetic; the conversion to a byte clamps and rounds them.
 * Parsed colours are compared with a tolerance, since they come from bytes divided by 255.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so the alpha 8 of #0008 becomes 88, which is 136. Missing
    /// alpha means opaque, and the hash sign and surrounding spaces are optional.
    /// </summary>
    public static TheoryData<string, Color> HexCases => new()
    {
        { "#FF0000", new Color(1f, 0f, 0f, 1f) },
        { "00ff00", new Color(0f, 1f, 0f, 1f) },
        { "#0000FF80", new Color(0f, 0f, 1f, 128 / 255f) },
        { "#FFF", Color.White },
        { "#0008", new Color(0f, 0f, 0f, 136 / 255f) },
        { "  #3C3C3C50 ", Color.FromBytes(60, 60, 60, 80) },
    };

    [Theory]
    [MemberData(nameof(HexCases))]
    public void Parses_hex_forms(string text, Color expected)
    {
        Assert.True(Color.TryParseHex(text, out var color));
        Assert.True(Color.Approximately(expected, color), $"{color} != {expected}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void Refuses_what_is_not_a_colour(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        // Null is tried on TryParseHex only; for the other texts ParseHex must throw where
        // TryParseHex returns false.
        if (text is not null)
        {
            Assert.Throws<FormatException>(() => Color.ParseHex(text));
        }
    }

    [Fact]
    public void Named_colours_write_the_expected_digits()
    {
        Assert.Equal("00FF00", Color.Green.ToHexRgb());
        Assert.Equal("FF0000", Color.Red.ToHexRgb());
        Assert.Equal("FFEB04", Color.Yellow.ToHexRgb());
        Assert.Equal("00FFFF", Color.Cyan.ToHexRgb());
        Assert.Equal("000000", Color.Black.ToHexRgb());
        // Half alpha is 127.5 of 255 and rounds to 128, written as 80.
        Assert.Equal("FF000080", new Color(1f, 0f, 0f, 0.5f).ToHexRgba());
    }

    /// <summary>
    /// Ties go to the even neighbour: 127.5 gives 128, but the last case, 2.5, gives 2.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(2f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.5f / 255f * 5f, 2)]
    public void Channels_round_half_to_even_and_clamp(float channel, int expected) =>
        Assert.Equal(expected, Color.ToByte(channel));

    [Fact]
    public void Lerp_clamps_and_unclamped_does_not()
    {
        var a = new Color(0f, 0f, 0f, 0f);
        var b = new Color(1f, 1f, 1f, 1f);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), Color.Lerp(a, b, 0.25f));
        Assert.Equal(b, Color.Lerp(a, b, 3f));
        Assert.Equal(new Color(2f, 2f, 2f, 2f), Color.LerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void Operators_work_per_channel()
    {
        var c = new Color(0.5f, 0.25f, 1f, 1f);
        // Alpha is multiplied like the other channels, and scaling by 2 below goes past 1 without
        // clamping.
        Assert.Equal(new Color(0.25f, 0.0625f, 1f, 1f), c * c);
        Assert.Equal(new Color(1f, 0.5f, 2f, 2f), c * 2f);
        Assert.Equal(c with { A = 0.3f }, c.WithAlpha(0.3f));
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_stops()
    {
        // Colour and alpha have separate stops, each a value and its time. Halfway, red and green
        // mix to (0.5, 0.5, 0) while alpha falls to 0.5; times outside the stops take the nearest
        // end.
        var g = new Gradient([new(Color.Red, 0f), new(Color.Green, 1f)], [new(1f, 0f), new(0f, 1f)]);
        var mid = g.Evaluate(0.5f);
        Assert.True(Color.Approximately(new Color(0.5f, 0.5f, 0f, 0.5f), mid), mid.ToString());
        Assert.Equal(Color.Red, g.Evaluate(-1f));
        Assert.Equal(Color.Green with { A = 0f }, g.Evaluate(2f));
        g.Mode = GradientMode.Fixed;
        // Fixed mode does not blend: between two stops it gives the value of the later one, so 0.5
        // is already green with alpha 0.
        Assert.Equal(Color.Green with { A = 0f }, g.Evaluate(0.5f));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
