/*
 * Checks what height and paint edits do to the terrain's grid points, textures and weights. An
 * edit is queued by the call and applied when the host steps, so a test edits, steps and then
 * reads. Heights are stored as fractions from 0 to 1 and start at 0.5; the fixture's world range
 * is 4 wide, so a change of 1 in world height moves a stored value by 0.25. Centres lie on grid
 * points to make the expected values exact.
 */
using System.Numerics;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class TerrainBrushTests
{
    // A brush of r steps centred on a grid point changes 2r − 1 points of its row (the ellipse's own points get weight 0).
    public static TheoryData<float, int> Radii => new()
    {
        { 1f, 3 },
        { 0.1f, 1 },
        { 2.5f * TerrainFixtures.Step, 2 },
        { 3.5f * TerrainFixtures.Step, 4 },
    };

    /// <summary>
    /// The radius is divided by the grid step, rounded and raised to at least 1. With 128 steps
    /// over 50 units, radius 1 is 2.56 steps and becomes 3, while 0.1 is 0.256 and would round to 0
    /// but becomes 1. The halves 2.5 and 3.5 go to 2 and 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Radii))]
    public void Radius_in_grid_steps_rounds_halves_to_even(float radius, int steps)
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        view.AddHeight(TerrainFixtures.GridPoint(64, 64), radius, -1f);
        host.Step();
        Assert.Equal((2 * steps) - 1, TerrainFixtures.ChangedPointsInRow(view, 64));
        Assert.Equal(0.25f, TerrainFixtures.Height(view, 64, 64), 1e-6f);
    }

    [Fact]
    public void A_crater_lowers_the_centre_by_its_depth_and_the_rest_by_less()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        view.AddHeight(TerrainFixtures.GridPoint(64, 64), 1f, -1f);
        // The first edit leaves 0.25 and this one would take off another 2.5, so the result has to
        // be held at the bottom of the range, exactly 0.
        view.AddHeight(TerrainFixtures.GridPoint(64, 64), 1f, -10f);
        host.Step();
        Assert.Equal(0f, TerrainFixtures.Height(view, 64, 64));
        // Two steps from the centre is still inside the three-step brush.
        Assert.InRange(TerrainFixtures.Height(view, 66, 64), 0f, 0.5f);
        foreach (float h in view.VisualHeights)
        {
            Assert.InRange(h, 0f, 1f);
        }
    }

    /// <summary>
    /// Just past the +X edge, just past the -Z edge, and beyond a corner on both axes.
    /// </summary>
    public static TheoryData<Vector3> Outside => new()
    {
        new Vector3(25.01f, 0f, 0f),
        new Vector3(0f, 0f, -25.01f),
        new Vector3(-30f, 0f, 30f),
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void An_edit_centred_outside_the_rectangle_changes_nothing(Vector3 position)
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        // Radius 5 reaches well into the terrain from all but the corner case, yet the centre
        // alone decides: an edit centred outside is dropped whole, not clipped.
        view.AddHeight(position, 5f, -1f);
        view.PaintColorLayer(position, 5f, 1, 1f);
        host.Step();
        Assert.All(view.VisualHeights.ToArray(), h => Assert.Equal(0.5f, h));
        // Point (128, 64) is on the +X edge next to the first case's centre, where a clipped brush
        // would leave paint.
        Assert.Equal(new Vector4(255f, 0f, 0f, 0f), TerrainFixtures.Weights(view, 128, 64));
    }

    [Fact]
    public void Two_deforms_of_one_frame_apply_in_order_with_one_upload()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        var texture = view.HeightTexture!;
        int version = texture.Version;
        var centre = TerrainFixtures.GridPoint(64, 64);
        view.AddHeight(centre, 1f, 1f);
        view.SetWorldHeight(centre, 1f, 0f, 1f);
        host.Step();

        // Raised to 0.75 first, then pulled all the way to the target's 0.5; the other order would end at 0.75.
        Assert.Equal(0.5f, TerrainFixtures.Height(view, 64, 64), 1e-6f);
        Assert.Equal(version + 1, texture.Version);
        Assert.Equal(0.5f, texture.GetValue(64, 64), 1e-6f);
        // One step off centre the brush weight is below 1, so the pull toward 0.5 is only partial
        // and some of the raise remains.
        Assert.NotEqual(0.5f, texture.GetValue(65, 64));
        host.Step();
        // A frame without edits must not upload the texture again.
        Assert.Equal(version + 1, texture.Version);
    }

    [Fact]
    public void Painting_layer_one_at_a_point_makes_it_layer_one_and_blends_the_disc()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        view.PaintColorLayer(TerrainFixtures.GridPoint(64, 64), 1f, 1, 1f);
        host.Step();
        Assert.Equal(new Vector4(0f, 255f, 0f, 0f), TerrainFixtures.Weights(view, 64, 64));
        var near = TerrainFixtures.Weights(view, 65, 64);
        // Off centre the two layers share the weight. Their sum stays at 255, with a tolerance of
        // 1 for rounding.
        Assert.True(near.X > 0f && near.Y > 0f && near.Y < 255f);
        Assert.Equal(255f, near.X + near.Y, 1f);
        // Four steps away, beyond the three steps that radius 1 covers, so still purely layer
        // zero.
        Assert.Equal(new Vector4(255f, 0f, 0f, 0f), TerrainFixtures.Weights(view, 68, 64));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void Painting_a_layer_outside_zero_to_three_does_nothing(int layer)
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        int version = view.SplatTexture!.Version;
        view.PaintColorLayer(TerrainFixtures.GridPoint(64, 64), 1f, layer, 1f);
        // Checked before the step, because a job queued by mistake could already be finished after
        // it.
        Assert.False(view.MeshJobScheduled);
        host.Step();
        Assert.Equal(version, view.SplatTexture.Version);
    }

    [Fact]
    public void A_height_range_of_zero_width_makes_height_edits_no_ops()
    {
        using var host = new TestHost();
        // Equal ends leave no width to divide by when a world height is turned into a stored
        // fraction. Edits must then do nothing, or infinities and NaN could enter the heights;
        // smoothing is held to this as well.
        var view = TerrainFixtures.Make(v => v.HeightRange = new Vector2(1f, 1f));
        view.AddHeight(TerrainFixtures.GridPoint(64, 64), 2f, -1f);
        view.SetWorldHeight(TerrainFixtures.GridPoint(64, 64), 2f, 3f, 1f);
        view.SmoothHeight(TerrainFixtures.GridPoint(64, 64), 2f, 1f);
        host.Step();
        Assert.All(view.VisualHeights.ToArray(), h => Assert.Equal(0.5f, h));
    }

    /// <summary>
    /// Each row spoils one argument and keeps the others valid, so position, radius and strength
    /// are each tested alone.
    /// </summary>
    public static TheoryData<Vector3, float, float> NonFinite => new()
    {
        { new Vector3(float.NaN, 0f, 0f), 1f, -1f },
        { Vector3.Zero, float.NaN, -1f },
        { Vector3.Zero, 1f, float.NaN },
        { Vector3.Zero, float.PositiveInfinity, -1f },
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void Non_finite_edits_are_ignored_with_a_warning(Vector3 position, float radius, float strength)
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        view.AddHeight(position, radius, strength);
        view.SmoothHeight(position, radius, strength);
        view.SetWorldHeight(position, radius, 0f, strength);
        view.PaintColorLayer(position, radius, 1, strength);
        Assert.False(view.MeshJobScheduled);
        host.Step();
        Assert.All(view.VisualHeights.ToArray(), h => Assert.Equal(0.5f, h));
        // One warning for each of the four edit calls. Counting by prefix keeps warnings from
        // other sources out.
        Assert.Equal(4, host.Log.Lines(LogSink.Warning).Count(l => l.StartsWith("[FenrookTerrainView] ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Smoothing_pulls_a_spike_toward_its_surroundings()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        var centre = TerrainFixtures.GridPoint(64, 64);
        // Radius 0.1 covers one grid point, so this raises a single spike from 0.5 to 0.75 on flat
        // ground.
        view.AddHeight(centre, 0.1f, 1f);
        host.Step();
        Assert.Equal(0.75f, TerrainFixtures.Height(view, 64, 64), 1e-6f);
        view.SmoothHeight(centre, 1f, 1f);
        host.Step();
        // The neighbours are all at 0.5, so smoothing at full strength should remove most of the
        // spike without going below them.
        Assert.InRange(TerrainFixtures.Height(view, 64, 64), 0.5f, 0.6f);
    }
}
