/*
 * Checks the code-built art by building it in a headless scene and measuring the result: bounds,
 * colours, hierarchy and pixels. Tests that build figures or props first make a TestHost and a
 * scene, because the kits create scene objects; the terrain and sprite tests read textures and
 * need no host. Each test owns its host and disposes it at the end, so no scene objects pass
 * between them. The Mean helper turns a terrain layer into one average colour so that layers can
 * be compared in pairs.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Art;

public class ArtKitTests
{
    [Fact]
    public void A_figure_has_one_rigid_drawn_part_per_bone_standing_on_its_origin()
    {
        using var host = new TestHost();
        host.CreateScene();
        var figure = FigureKit.Build(1);

        var parts = Enum.GetValues<FigureBone>().Select(b => FigureKit.Find(figure, b)).ToArray();

        Assert.Equal(FigureKit.PartCount, parts.Length);
        // The null-conditional chain turns a missing part, renderer or mesh into a null, so the
        // test fails on the assertion instead of throwing on the way to it.
        Assert.All(parts, p => Assert.NotNull(p?.SceneObject.GetComponent<MeshRenderer>()?.Mesh));
        // The lookup by bone cannot see surplus parts; counting the renderers of the whole
        // hierarchy rules them out.
        Assert.Equal(FigureKit.PartCount, figure.GetComponentsInChildren<MeshRenderer>().Length);
        Assert.NotNull(FigureKit.Find(figure, FigureBone.Hips)!.SceneObject.GetComponent<ContactShadow>());

        // The extremes are taken over all parts, so the feet must lie within 0.05 of ground height
        // and the top near 2 units, whichever parts happen to reach furthest.
        var lowest = figure.GetComponentsInChildren<MeshRenderer>().Min(r => r.Bounds.Min.Y);
        var highest = figure.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
        Assert.InRange(lowest, -0.05f, 0.05f);
        Assert.InRange(highest, 1.8f, 2.2f);
    }

    [Fact]
    public void Teams_wear_clearly_different_colours()
    {
        using var host = new TestHost();
        host.CreateScene();
        var chests = Enumerable.Range(0, 4)
            .Select(t => FigureKit.Find(FigureKit.Build(t), FigureBone.Spine)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color)
            .ToArray();

        for (int a = 0; a < chests.Length; a++)
        {
            // Starting at a + 1 visits each of the six team pairs once and never compares a team
            // with itself.
            for (int b = a + 1; b < chests.Length; b++)
            {
                // The distance is the sum of the three channel differences. Red 1.0 against red
                // 0.6 with equal green and blue gives 0.4 and fails, while 0.3 in each of two
                // channels gives 0.6 and passes.
                float distance = MathF.Abs(chests[a].R - chests[b].R) + MathF.Abs(chests[a].G - chests[b].G) + MathF.Abs(chests[a].B - chests[b].B);
                Assert.True(distance > 0.5f, $"teams {a} and {b} look alike");
            }
        }
    }

    [Fact]
    public void Moving_a_part_carries_the_parts_below_it()
    {
        using var host = new TestHost();
        host.CreateScene();
        var figure = FigureKit.Build(0);
        var hand = FigureKit.Find(figure, FigureBone.LeftLowerArm)!;
        // Vector3 is a value type, so this keeps the old position when the hips move below.
        var before = hand.Position;

        FigureKit.Find(figure, FigureBone.Hips)!.Position += new Vector3(0f, 0f, 2f);

        Assert.Equal(before.Z + 2f, hand.Position.Z, 4);
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("pillar")]
    public void A_prop_shows_its_whole_model_until_broken_then_only_loose_pieces(string kind)
    {
        using var host = new TestHost();
        host.CreateScene();
        var prop = kind == "crate" ? PropKit.Crate() : PropKit.Pillar();
        var healthy = prop.Find(PropKit.HealthyName)!;
        var broken = prop.Find(PropKit.BrokenName)!;

        Assert.True(healthy.ActiveSelf);
        Assert.False(broken.ActiveSelf);
        Assert.NotNull(healthy.GetComponent<BoxCollider>());
        // The pieces are still switched off at this point, so the search has to include inactive
        // objects or it would miss them.
        var pieces = broken.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.True(pieces.Length >= 4);
        Assert.All(pieces, p => Assert.NotNull(p.SceneObject.GetComponent<MeshRenderer>()));

        PropKit.ShowBroken(prop);

        Assert.False(healthy.ActiveSelf);
        Assert.True(broken.ActiveInHierarchy);
    }

    [Fact]
    public void Terrain_layers_tile_and_differ_from_each_other()
    {
        var layers = TerrainArt.Layers;
        Assert.Equal(4, layers.Count);
        var means = layers.Select(Mean).ToArray();
        Assert.All(layers, l => Assert.Equal(TextureWrapMode.Repeat, l.WrapMode));
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                // The averages ignore pattern, so two layers with different grain but the same
                // overall colour count as alike here.
                Assert.True(Vector3.Distance(means[a], means[b]) > 0.08f, $"layers {a} and {b} look alike");
            }
        }

        // Opposite edges meet, so the tiles show no seams.
        var grass = layers[0];
        // Keeps the largest green jump between the first and last pixel of any row, so one bad row
        // is enough to fail the tile.
        float seam = 0f;
        for (int y = 0; y < grass.Height; y++)
        {
            var left = grass.GetPixel(0, y);
            var right = grass.GetPixel(grass.Width - 1, y);
            seam = MathF.Max(seam, MathF.Abs(left.G - right.G));
        }

        Assert.True(seam < 0.08f, $"the grass tile jumps by {seam} across its edge");
    }

    [Fact]
    public void Sliced_sprites_carry_borders_and_avatars_are_kept_per_team()
    {
        Assert.NotEqual(Vector4.Zero, SpriteArt.Ring.Border);
        Assert.NotEqual(Vector4.Zero, SpriteArt.Bar.Border);
        // Same compares references: asking twice for one team must hand back the very same object,
        // not an equal copy.
        Assert.Same(SpriteArt.Avatar(2), SpriteArt.Avatar(2));
        Assert.NotSame(SpriteArt.Avatar(0), SpriteArt.Avatar(1));

        // The badge is round: opaque at the centre, clear in the corner.
        var badge = SpriteArt.Badge.Texture;
        Assert.Equal(1f, badge.GetPixel(32, 32).A, 2);
        Assert.Equal(0f, badge.GetPixel(0, 0).A, 2);
    }

    /// <summary>
    /// Sums every pixel per channel and divides by the pixel count. An empty texture would give
    /// NaN, which fails the distance check rather than passing it.
    /// </summary>
    private static Vector3 Mean(Texture2D texture)
    {
        var sum = Vector3.Zero;
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                var c = texture.GetPixel(x, y);
                sum += new Vector3(c.R, c.G, c.B);
            }
        }

        return sum / (texture.Width * texture.Height);
    }
}
