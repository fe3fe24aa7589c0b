/*
 * Tests sprite renderers at two levels: the geometry one sprite writes, and the order in which
 * several are queued. WriteQuads fills a caller's buffer with four vertices per quad and returns
 * the number of quads, so the tests read positions and texture coordinates by index. Simple mode
 * yields one quad and sliced mode nine, with borders converted from texels to world units by the
 * sprite's scale. The sorting test instead builds a RenderQueue and compares its blended list.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void World_bounds_follow_size_position_rotation_and_scale()
    {
        using var host = new TestHost();
        host.CreateScene();
        var sprite = new SceneObject("layer").AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(4f, 2f);
        sprite.Transform.Position = new Vector3(10f, 5f, 3f);

        Assert.Equal(new Vector3(4f, 2f, 0f), sprite.Bounds.Size);
        Assert.Equal(new Vector3(10f, 5f, 3f), sprite.Bounds.Center);

        // Scale multiplies the size: 4 units wide times 2 gives 8.
        sprite.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Assert.Equal(8f, sprite.Bounds.Size.X, 4);

        // Turned a quarter about y the width runs along z.
        sprite.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Assert.Equal(0f, sprite.Bounds.Size.X, 4);
        Assert.Equal(8f, sprite.Bounds.Size.Z, 4);
    }

    [Fact]
    public void Simple_mode_draws_one_quad_of_the_size_and_flips_swap_texture_coordinates()
    {
        using var host = new TestHost();
        host.CreateScene();
        var texture = new Texture2D(64, 32);
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(texture, new Rect(0f, 0f, 32f, 32f));
        sprite.Size = new Vector2(2f, 1f);
        sprite.Color = Color.Red;
        // Room for 36 vertices is nine quads of four, the sliced case; simple mode fills only the
        // first four.
        var quads = new RenderVertex[36];

        Assert.Equal(1, sprite.WriteQuads(quads));
        // Vertex 0 is the bottom-left corner and vertex 2 the top-right, centred on the origin in
        // local space.
        Assert.Equal(new Vector3(-1f, -0.5f, 0f), quads[0].Position);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), quads[2].Position);
        Assert.Equal(new Vector2(0f, 0f), quads[0].Uv);
        // The rectangle covers 32 of 64 texels across and 32 of 32 up, hence 0.5 and 1.
        Assert.Equal(new Vector2(0.5f, 1f), quads[2].Uv);
        Assert.Equal(Color.Red, quads[1].Color);

        sprite.FlipX = true;
        sprite.FlipY = true;
        sprite.WriteQuads(quads);
        // With both flips on, the opposite corners trade their coordinates.
        Assert.Equal(new Vector2(0.5f, 1f), quads[0].Uv);
        Assert.Equal(new Vector2(0f, 0f), quads[2].Uv);
    }

    [Fact]
    public void Sliced_mode_keeps_the_corners_at_their_size_and_stretches_the_middle()
    {
        using var host = new TestHost();
        host.CreateScene();
        var texture = new Texture2D(64, 64);
        var sprite = new SceneObject("ring").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(texture, 64f) { Border = new Vector4(16f) };
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Size = new Vector2(10f, 4f);
        var quads = new RenderVertex[36];

        Assert.Equal(9, sprite.WriteQuads(quads));

        // Bottom-left corner: 0.25 units (16 texels at 64 per unit) with a quarter of the texture.
        Assert.Equal(new Vector3(-5f, -2f, 0f), quads[0].Position);
        Assert.Equal(new Vector3(-4.75f, -1.75f, 0f), quads[2].Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), quads[2].Uv);

        // The middle stretches over the rest.
        var middle = quads.AsSpan(16, 4);
        Assert.Equal(new Vector3(-4.75f, -1.75f, 0f), middle[0].Position);
        Assert.Equal(new Vector3(4.75f, 1.75f, 0f), middle[2].Position);
        // The far edge of the middle lies one border in from the end: 1 - 16/64 = 0.75.
        Assert.Equal(new Vector2(0.75f, 0.75f), middle[2].Uv);
    }

    [Fact]
    public void A_flipped_sliced_sprite_mirrors_its_slices_with_the_picture()
    {
        using var host = new TestHost();
        host.CreateScene();
        var sprite = new SceneObject("panel").AddComponent<SpriteRenderer>();
        // Unequal borders, 8 texels left and 24 right, make a swap visible; with equal ones a
        // missing mirror would go unnoticed.
        sprite.Sprite = new Sprite(new Texture2D(64, 64), 64f) { Border = new Vector4(8f, 0f, 24f, 0f) };
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Size = new Vector2(4f, 1f);
        sprite.FlipX = true;
        var quads = new RenderVertex[36];

        sprite.WriteQuads(quads);

        // The left slice is the texture's right border (24 texels) read right to left.
        Assert.Equal(-2f + (24f / 64f), quads[2].Position.X, 4);
        Assert.Equal(1f, quads[0].Uv.X, 4);
        Assert.Equal(1f - (24f / 64f), quads[2].Uv.X, 4);
    }

    [Fact]
    public void Sliced_borders_shrink_together_when_the_size_is_smaller_than_both_of_them()
    {
        using var host = new TestHost();
        host.CreateScene();
        var sprite = new SceneObject("ring").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(new Texture2D(64, 64), 64f) { Border = new Vector4(32f) };
        sprite.DrawMode = SpriteDrawMode.Sliced;
        // Each border wants 32/64 = 0.5 units, 1 in total, but only 0.5 is there. Both are halved
        // to 0.25 and meet at the centre.
        sprite.Size = new Vector2(0.5f, 0.5f);
        var quads = new RenderVertex[36];

        sprite.WriteQuads(quads);

        Assert.Equal(0f, quads[2].Position.X, 4);
        // Index 34 is vertex 2 of the last quad, the top-right corner, which must stay at half the
        // width, 0.25.
        Assert.Equal(0.25f, quads[35 - 1].Position.X, 4);
    }

    [Fact]
    public void Sprites_sort_by_order_first_then_far_to_near()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var far = Sprite("far", 30f, 0);
        var near = Sprite("near", 10f, 0);
        var onTop = Sprite("top", 40f, 1);
        var behind = Sprite("behind", 5f, -1);

        var queue = new RenderQueue();
        queue.Build(RenderWorld.For(host.Engine), camera);

        // Depth alone would give another result: onTop is farthest at 40 and behind is nearest at
        // 5, yet their orders 1 and -1 put them last and first. Only far and near, both of order
        // 0, are settled by distance.
        Assert.Equal([behind, far, near, onTop], queue.Blended.Select(d => d.Renderer).ToArray());
    }

    private static SpriteRenderer Sprite(string name, float z, int order)
    {
        // No picture is assigned, and the renderer is still expected in the queue.
        var sprite = new SceneObject(name).AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(0f, 0f, z);
        sprite.SortOrder = order;
        return sprite;
    }
}
