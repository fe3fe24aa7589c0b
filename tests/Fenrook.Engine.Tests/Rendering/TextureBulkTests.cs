/*
 * Exercises writing, reading and filling whole textures in one call, for both the float and the
 * byte format. The array layout must agree with the single-texel accessors: rows follow one
 * another from the bottom, and x runs fastest. Length and format are checked separately, with a
 * different exception for each.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Rendering;

public class TextureBulkTests
{
    [Fact]
    public void A_height_texture_round_trips_through_the_bulk_write_and_marks_itself_changed_on_apply()
    {
        var texture = new Texture2D(129, 129, TextureFormat.RFloat, "HeightTexture");
        var heights = new float[129 * 129];
        for (int i = 0; i < heights.Length; i++)
        {
            // Each row ramps from 0 to 1 across x, times the row number modulo 3, so shifted
            // columns or rows change the values.
            heights[i] = (i % 129) / 128f * ((i / 129) % 3);
        }

        int version = texture.Version;
        texture.SetPixelData(heights);
        texture.Apply();
        var back = new float[heights.Length];
        texture.GetPixelData(back);

        Assert.Equal(heights, back);
        // Index 5 + 129 * 7 = 908 is x 5 in row 7, where the factor is 1 and the height 5/128.
        Assert.Equal(heights[5 + (129 * 7)], texture.GetValue(5, 7));
        Assert.Equal(version + 1, texture.Version);
    }

    [Fact]
    public void An_rgba_texture_takes_four_bytes_a_texel_rows_from_the_bottom()
    {
        var texture = new Texture2D(2, 2, TextureFormat.Rgba8);
        // The texels come in the order (0,0), (1,0), (0,1), (1,1), so blue, the third, starts the
        // upper row.
        texture.SetPixelData(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 10, 20, 30, 40 });

        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(0, 1));
        Assert.Equal(Color.FromBytes(10, 20, 30, 40), texture.GetPixel(1, 1));
    }

    [Fact]
    public void Wrong_lengths_and_formats_are_refused()
    {
        var heights = new Texture2D(4, 4, TextureFormat.RFloat);
        var colours = new Texture2D(4, 4, TextureFormat.Rgba8);

        Assert.Throws<ArgumentException>(() => heights.SetPixelData(new float[15]));
        Assert.Throws<ArgumentException>(() => colours.SetPixelData(new byte[63]));
        // Both lengths fit (4 * 4 * 4 = 64 bytes, 16 floats), leaving the format as the only
        // reason to refuse.
        Assert.Throws<InvalidOperationException>(() => heights.SetPixelData(new byte[64]));
        Assert.Throws<InvalidOperationException>(() => colours.GetPixelData(new float[16]));
    }

    [Fact]
    public void Fill_sets_every_texel_and_sampling_settings_default_to_clamped_bilinear()
    {
        var texture = new Texture2D(3, 5);
        texture.Fill(new Color(1f, 0.5f, 0f, 1f));

        Assert.Equal(Color.FromBytes(255, 128, 0, 255), texture.GetPixel(2, 4));
        Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);
        Assert.Equal(FilterMode.Bilinear, texture.FilterMode);
        texture.Bilinear = false;
        Assert.Equal(FilterMode.Point, texture.FilterMode);

        var floats = new Texture2D(2, 2, TextureFormat.RFloat);
        // A float texture keeps just the red component of the fill colour.
        floats.Fill(new Color(0.25f, 0f, 0f, 1f));
        Assert.Equal(0.25f, floats.GetValue(1, 1));
    }
}
