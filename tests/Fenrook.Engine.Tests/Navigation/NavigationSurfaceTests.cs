/*
 * Checks what a navigation surface takes in when it is built: slopes, heights, obstacles, agent
 * settings and grid size. A test sets up a NavigationScene, changes its ground, walls or settings,
 * calls BuildNavigation and then probes single points. TryGetGroundHeight tells whether a spot is
 * walkable and how high it is, while SamplePosition finds the nearest walkable point within a
 * radius. Changes have to be made before the build, because the queries answer from the built
 * data.
 */
using System.Numerics;
using Fenrook.Engine;
using NavigationQueries = Fenrook.Engine.Navigation;

namespace Fenrook.Engine.Tests.Navigation;

public class NavigationSurfaceTests
{
    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(46f, false)]
    [InlineData(60f, false)]
    public void Ground_steeper_than_the_limit_is_not_walkable(float degrees, bool walkable)
    {
        float tan = MathF.Tan(degrees * MathF.PI / 180f);
        // Flat for negative x and a ramp of the given angle for positive x, so one scene holds
        // ground that must pass and ground that may not.
        using var scene = new NavigationScene((x, _) => MathF.Max(0f, x) * tan);
        scene.Surface.MaxSlope = 45f;
        scene.Surface.BuildNavigation();

        Assert.Equal(walkable, scene.Surface.TryGetGroundHeight(new Vector3(8f, 0f, 0f), out float h));
        Assert.True(scene.Surface.TryGetGroundHeight(new Vector3(-8f, 0f, 0f), out _));
        if (walkable)
        {
            // The last argument is a number of decimals, not a tolerance. At 30 degrees the
            // expected height is 8 · 0.577, about 4.62.
            Assert.Equal(8f * tan, h, 2);
        }
        else
        {
            // The foot of the ramp is 8 / cos(angle) away along the slope: 16 for 60 degrees,
            // which the radius of 20 still covers. The nearest walkable point must then lie on the
            // flat side.
            Assert.True(scene.Surface.SamplePosition(new Vector3(8f, 8f * tan, 0f), 20f, NavigationAreas.All, out var hit));
            Assert.True(hit.Position.X < 0f, $"nearest point {hit.Position}");
        }
    }

    [Fact]
    public void Set_up_build_follows_the_hills_of_the_height_source()
    {
        // The terrain's collider is still flat at set-up; the surface must follow the heights shown.
        using var scene = new NavigationScene(TestGround.Hills);
        // A flat collider at height 0 on the ground object gives the build a wrong source it could
        // follow by mistake.
        scene.Ground.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.01f, 40f);
        scene.Surface.BuildNavigation();

        var heights = new List<float>();
        for (float x = -15f; x <= 15f; x += 3f)
        {
            var p = new Vector3(x, 0f, x * 0.5f);
            Assert.True(scene.Surface.TryGetGroundHeight(p, out float h));
            // The heights are sampled on a grid 40 / 128 = 0.3125 apart, so values between samples
            // differ slightly from the function; 0.02 allows for that.
            Assert.Equal(TestGround.Hills(p.X, p.Z), h, 0.02f);
            // The query starts 0.2 above the ground, and the hit must come back down to the height
            // that TryGetGroundHeight gave.
            Assert.True(scene.Surface.SamplePosition(p + new Vector3(0f, h + 0.2f, 0f), 5f, NavigationAreas.All, out var hit));
            Assert.Equal(h, hit.Position.Y, 0.001f);
            heights.Add(h);
        }

        // Without this spread the comparisons above could pass on nearly flat ground.
        Assert.True(heights.Max() - heights.Min() > 1.5f, "the surface is flat");
    }

    [Fact]
    public void Surface_finds_a_height_source_in_the_scene_and_registers_for_static_queries()
    {
        using var scene = new NavigationScene(TestGround.Hills);
        scene.Surface.BuildNavigation();

        // One build reads the height source once.
        Assert.Equal(1, scene.Ground.Copies);
        Assert.Contains(scene.Surface, NavigationSystem.Current.Surfaces);
        // The alias is needed because inside this namespace the plain name Navigation means the
        // namespace and not the engine's type.
        Assert.True(NavigationQueries.SamplePosition(new Vector3(1f, TestGround.Hills(1f, 2f) + 0.2f, 2f), 6f, NavigationAreas.All, out var hit));
        Assert.Equal(TestGround.Hills(1f, 2f), hit.Position.Y, 0.02f);
        var path = new NavigationPath();
        Assert.True(NavigationQueries.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 3f), NavigationAreas.All, path));
        Assert.True(NavigationQueries.TryGetGroundHeight(path.Corners[^1], out _));

        // Disabling the surface takes it out of the static queries: the same point that was found
        // above is no longer found.
        scene.Surface.Enabled = false;
        Assert.False(NavigationQueries.SamplePosition(new Vector3(1f, TestGround.Hills(1f, 2f) + 0.2f, 2f), 6f, NavigationAreas.All, out _));
    }

    [Fact]
    public void Without_a_height_source_the_surface_is_empty_and_says_so()
    {
        using var scene = new NavigationScene();
        // A disabled height source counts as none, although the component is still in the scene.
        scene.Ground.Enabled = false;
        scene.Surface.BuildNavigation();

        // An empty build still counts as data, so code that needs ground has to look at the cell
        // count as well.
        Assert.True(scene.Surface.HasNavigationData);
        Assert.Equal(0, scene.Surface.WalkableCellCount);
        Assert.False(scene.Surface.SamplePosition(Vector3.Zero, 5f, NavigationAreas.All, out _));
        Assert.Contains(scene.Host.Log.Entries, e => e.Message.Contains("no height source", StringComparison.Ordinal));
    }

    [Fact]
    public void Dynamic_bodies_and_other_layers_do_not_block()
    {
        using var scene = new NavigationScene();
        var moving = scene.Wall(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        // The wall keeps its obstacle layer, so the Rigidbody alone is what exempts it, even a
        // kinematic one.
        moving.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var elsewhere = scene.Wall(new Vector3(8f, 1f, 0f), new Vector3(4f, 2f, 4f));
        // Layer 3 is outside the surface's ObstacleLayers mask, which holds only layer 6.
        elsewhere.SceneObject.Layer = 3;
        // Centre 0.1 and height 0.2 put the top at 0.2, low enough to step onto.
        var low = scene.Wall(new Vector3(-8f, 0.1f, 0f), new Vector3(4f, 0.2f, 4f));
        scene.Surface.BuildNavigation();

        Assert.True(scene.Surface.TryGetGroundHeight(new Vector3(0f, 0f, 0f), out _));
        Assert.True(scene.Surface.TryGetGroundHeight(new Vector3(8f, 0f, 0f), out _));
        Assert.True(scene.Surface.TryGetGroundHeight(new Vector3(-8f, 0f, 0f), out _), "a curb under the step height is walked over");
        Assert.NotNull(low);
    }

    [Fact]
    public void The_grounds_own_collider_is_never_an_obstacle()
    {
        using var scene = new NavigationScene();
        scene.Ground.SceneObject.Layer = NavigationScene.ObstacleLayer;
        var child = new SceneObject("Collider") { Layer = NavigationScene.ObstacleLayer };
        child.Transform.SetParent(scene.Ground.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // The child collider reaches from -1.1 to 0.1, so it sticks out above the ground over its
        // whole area and lies on the obstacle layer.
        child.AddComponent<BoxCollider>().Size = new Vector3(40f, 1.2f, 40f);
        scene.Wall(new Vector3(5f, 1f, 5f), new Vector3(2f, 2f, 2f));
        scene.Surface.BuildNavigation();

        Assert.True(scene.Surface.TryGetGroundHeight(Vector3.Zero, out _));
        // The wall on the same layer still blocks, which shows that the layer is in use and that
        // the ground's hierarchy is the exception.
        Assert.False(scene.Surface.TryGetGroundHeight(new Vector3(5f, 0f, 5f), out _));
    }

    [Fact]
    public void Heights_that_are_not_numbers_are_not_walkable()
    {
        using var scene = new NavigationScene((x, z) => x > 5f ? float.NaN : 0f);
        scene.Surface.BuildNavigation();

        Assert.True(scene.Surface.TryGetGroundHeight(new Vector3(0f, 0f, 0f), out _));
        Assert.False(scene.Surface.TryGetGroundHeight(new Vector3(10f, 0f, 0f), out _));
        // From x 10 a radius of 6 reaches back to x 4, just past the edge of the valid heights at
        // 5.
        Assert.True(scene.Surface.SamplePosition(new Vector3(10f, 0f, 0f), 6f, NavigationAreas.All, out var hit));
        Assert.True(float.IsFinite(hit.Position.Y) && hit.Position.X < 5f);
    }

    [Theory]
    [InlineData(nameof(NavigationBuildSettings.CellSize), 0f)]
    [InlineData(nameof(NavigationBuildSettings.AgentRadius), -1f)]
    [InlineData(nameof(NavigationBuildSettings.AgentHeight), 0f)]
    [InlineData(nameof(NavigationBuildSettings.MaxSlope), 90f)]
    [InlineData(nameof(NavigationBuildSettings.StepHeight), float.NaN)]
    public void Meaningless_settings_are_refused(string setting, float value)
    {
        using var scene = new NavigationScene();
        var s = scene.Surface;
        // Attribute arguments must be constants, so the theory passes a property name and the
        // switch turns it into the setter call. StepHeight is the default arm.
        Action set = setting switch
        {
            nameof(NavigationBuildSettings.CellSize) => () => s.CellSize = value,
            nameof(NavigationBuildSettings.AgentRadius) => () => s.AgentRadius = value,
            nameof(NavigationBuildSettings.AgentHeight) => () => s.AgentHeight = value,
            nameof(NavigationBuildSettings.MaxSlope) => () => s.MaxSlope = value,
            _ => () => s.StepHeight = value,
        };

        Assert.Throws<ArgumentOutOfRangeException>(set);
        // A refused value must leave the settings as they were, not half changed.
        Assert.Equal(NavigationBuildSettings.Default, s.Settings);
    }

    [Fact]
    public void A_grid_too_large_for_its_cell_size_is_refused()
    {
        using var scene = new NavigationScene();
        // The setter accepts this size; the build refuses it, as 40 / 0.01 gives 4000 cells a
        // side, or 16 million for the ground.
        scene.Surface.CellSize = 0.01f;

        Assert.Throws<InvalidOperationException>(scene.Surface.BuildNavigation);
    }
}
