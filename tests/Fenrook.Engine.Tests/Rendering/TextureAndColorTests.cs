/*
 * Tests single-texel access on textures and the colour arithmetic beneath it. Byte textures lose
 * precision on writing while float textures keep the value exactly, so the two round trips are
 * compared with different strictness. The colour tests fix how components outside 0 to 1 and
 * interpolation parameters are clamped.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Rendering;

public class TextureAndColorTests
{
    [Fact]
    public void Rgba_texels_round_trip_to_the_nearest_byte()
    {
        var texture = new Texture2D(4, 2);
        var colour = new Color(0.2f, 0.4f, 0.6f, 0.8f);

        texture.SetPixel(3, 1, colour);
        var back = texture.GetPixel(3, 1);

        // Two decimals are enough: neighbouring bytes lie 1/255, about 0.004, apart.
        Assert.Equal(colour.R, back.R, 2);
        Assert.Equal(colour.A, back.A, 2);
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
    }

    [Fact]
    public void Float_texels_keep_full_precision()
    {
        var texture = new Texture2D(3, 3, TextureFormat.RFloat);

        texture.SetValue(1, 2, -12.345678f);

        Assert.Equal(-12.345678f, texture.GetValue(1, 2));
        // The single channel is read back as grey with alpha 1, and is not clamped.
        Assert.Equal(new Color(-12.345678f, -12.345678f, -12.345678f, 1f), texture.GetPixel(1, 2));
    }

    /// <summary>
    /// Valid x is 0 to 3 and valid y 0 to 1, so 4 and 2 are the first values past the end.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 2)]
    public void Texels_outside_the_texture_are_refused(int x, int y)
    {
        var texture = new Texture2D(4, 2, name: "ground");

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color.White));
        Assert.Contains("ground", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Apply_bumps_the_version()
    {
        var texture = new Texture2D(1, 1);
        int before = texture.Version;

        texture.Apply();

        Assert.Equal(before + 1, texture.Version);
    }

    /// <summary>
    /// 0.5 * 255 = 127.5 is expected to round up to 128.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 255)]
    [InlineData(3f, 255)]
    public void Components_become_clamped_bytes(float component, int expected)
    {
        Assert.Equal(expected, Color.ToByte(component));
    }

    [Fact]
    public void Lerp_clamps_its_parameter()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(Color.Black, Color.Lerp(Color.Black, Color.White, -1f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
    }
}
