/*
 * Pins down how a sprite derives its world size from a texture rectangle and a pixels-per-unit
 * scale, and which inputs its constructor refuses. Most cases need only a texture and a sprite,
 * without a host. The last one adds a renderer to a scene to show that its size is independent of
 * the sprite it shows.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Rendering;

public class SpriteTests
{
    [Fact]
    public void A_sprite_of_a_whole_texture_measures_it_in_world_units()
    {
        var texture = new Texture2D(256, 128, name: "Avatar");
        var sprite = new Sprite(texture);

        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(0f, 0f, 256f, 128f), sprite.Rect);
        Assert.Equal(Sprite.DefaultPixelsPerUnit, sprite.PixelsPerUnit);
        // 256 by 128 texels at the default scale come to 2.56 by 1.28, which means 100 pixels per
        // unit.
        Assert.Equal(new Vector2(2.56f, 1.28f), sprite.Size);
        // No name was passed, so the sprite takes that of its texture.
        Assert.Equal("Avatar", sprite.Name);
    }

    [Fact]
    public void A_sprite_of_part_of_a_texture_and_its_destruction_leaves_the_texture()
    {
        var texture = new Texture2D(64, 64);
        var sprite = new Sprite(texture, new Rect(32f, 0f, 32f, 16f), 16f, "Ring");

        // 32/16 and 16/16 give 2 by 1 units.
        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        EngineObject.DestroyImmediate(sprite);
        Assert.True(sprite.IsDestroyed);
        Assert.False(texture.IsDestroyed);
    }

    /// <summary>
    /// The first six rows break the rectangle, as with 4 + 5 = 9 on a texture 8 wide; the last four
    /// break the scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 8f, 100f)]
    [InlineData(0f, 0f, 8f, -1f, 100f)]
    [InlineData(-1f, 0f, 4f, 4f, 100f)]
    [InlineData(4f, 0f, 5f, 8f, 100f)]
    [InlineData(0f, 1f, 8f, 8f, 100f)]
    [InlineData(float.NaN, 0f, 4f, 4f, 100f)]
    [InlineData(0f, 0f, 8f, 8f, 0f)]
    [InlineData(0f, 0f, 8f, 8f, -100f)]
    [InlineData(0f, 0f, 8f, 8f, float.NaN)]
    [InlineData(0f, 0f, 8f, 8f, float.PositiveInfinity)]
    public void Rectangles_outside_the_texture_and_bad_scales_are_refused(float x, float y, float width, float height, float pixelsPerUnit)
    {
        var texture = new Texture2D(8, 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(x, y, width, height), pixelsPerUnit));
    }

    [Fact]
    public void A_sprite_renderer_keeps_its_own_size_whatever_the_sprite()
    {
        using var host = new Fenrook.Testing.TestHost(0.1f);
        host.CreateScene();
        var renderer = new SceneObject("Bar").AddComponent<SpriteRenderer>();
        Assert.Equal((Vector2.One, Color.White, 0), (renderer.Size, renderer.Color, renderer.SortOrder));

        renderer.Size = new Vector2(3f, 0.25f);
        renderer.Sprite = new Sprite(new Texture2D(100, 10));

        Assert.Equal(new Vector2(3f, 0.25f), renderer.Size);
    }
}
