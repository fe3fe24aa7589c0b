/*
 * Checks path finding on a built navigation surface: detours around walls and craters, straight
 * runs, partial paths to targets that can't be reached, and refusals. A test sets up its own
 * NavigationScene, places walls or a height function, calls BuildNavigation and then asks for a
 * path; the order matters because walls and heights reach the surface only through a build.
 * Results are judged by status, corners and length, and where clearance matters by walking the
 * legs in small steps, since two good corners can still have a bad leg between them.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Navigation;

public class NavigationPathTests
{
    [Fact]
    public void Path_goes_around_a_wall_and_keeps_the_agent_radius_from_it()
    {
        using var scene = new NavigationScene();
        scene.Wall(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 0.5f));
        scene.Surface.BuildNavigation();

        var from = new Vector3(1f, 0f, -6f);
        var to = new Vector3(-1f, 0f, 6f);
        var path = scene.Path(from, to);

        Assert.Equal(NavigationPathStatus.Complete, path.Status);
        Assert.True(path.Corners.Count >= 3);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        // The straight line is about 12.2 long (2 across, 12 along), so a length over 14 needs a
        // detour around one end of the wall.
        Assert.True(NavigationScene.Length(path) > 14f, $"length {NavigationScene.Length(path)}");
        NavigationScene.Walk(path, p =>
        {
            // Distance in the ground plane from p to the wall's rectangle, with half sizes 6 and
            // 0.25. A negative excess counts as zero, so beside the long face only Z matters. At X
            // 6.3, Z 0.65 the excesses are 0.3 and 0.4, and the gap is 0.5.
            float outsideX = MathF.Abs(p.X) - 6f;
            float outsideZ = MathF.Abs(p.Z) - 0.25f;
            float gap = MathF.Sqrt(MathF.Pow(MathF.Max(outsideX, 0f), 2) + MathF.Pow(MathF.Max(outsideZ, 0f), 2));
            Assert.True(gap >= 0.45f, $"{p} is {gap} from the wall");
        });
    }

    [Fact]
    public void Path_goes_around_a_crater_whose_wall_is_too_steep()
    {
        var centre = new Vector2(0f, 0f);
        // The bowl's slope at distance d is 2·3·d/16: 1.5 at the rim, about 56 degrees, and over
        // 45 degrees from about 2.7 outwards. The gentle floor is therefore ringed by a steep
        // band.
        using var scene = new NavigationScene((x, z) => TestGround.Crater(x, z, centre, 4f, 3f));
        scene.Surface.BuildNavigation();

        var path = scene.Path(new Vector3(0f, 0f, -9f), new Vector3(0f, 0f, 9f));

        Assert.Equal(NavigationPathStatus.Complete, path.Status);
        // Straight across is 18 and the shortest way around a circle of radius 4 is about 19.8, so
        // 18.5 tells the two apart.
        Assert.True(NavigationScene.Length(path) > 18.5f, $"length {NavigationScene.Length(path)}");
        NavigationScene.Walk(path, p => Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), centre) >= 4f, $"{p} is in the crater"));
    }

    [Fact]
    public void Open_ground_gives_a_straight_path_of_two_corners()
    {
        using var scene = new NavigationScene();
        scene.Surface.BuildNavigation();

        var path = scene.Path(new Vector3(-15f, 0f, -12f), new Vector3(14f, 0f, 13f));

        Assert.Equal(NavigationPathStatus.Complete, path.Status);
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void Target_inside_an_obstacle_gives_the_nearest_point_and_a_partial_path()
    {
        using var scene = new NavigationScene();
        scene.Wall(new Vector3(5f, 1f, 0f), new Vector3(6f, 2f, 6f));
        scene.Surface.BuildNavigation();
        var inside = new Vector3(5f, 0f, 0f);

        Assert.True(scene.Surface.SamplePosition(inside, 5f, NavigationAreas.All, out var hit));
        // The nearest face of the wall is 3 away from its centre; the rest is the clearance kept
        // for the agent. That is why a search radius of 5 finds a point and one of 3 finds none.
        Assert.InRange(hit.Distance, 3.45f, 3.9f);
        Assert.True(scene.Surface.TryGetGroundHeight(hit.Position, out _));
        Assert.False(scene.Surface.SamplePosition(inside, 3f, NavigationAreas.All, out _));

        var path = scene.Path(new Vector3(-8f, 0f, 0f), inside);
        Assert.Equal(NavigationPathStatus.Partial, path.Status);
        Assert.InRange(Vector3.Distance(path.Corners[^1], inside), 3.45f, 3.9f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(6f)]
    public void A_walled_in_target_gives_a_partial_path_to_the_nearest_reachable_point(float targetZ)
    {
        // Thin walls: from just inside the pen, the outside is nearer than a path's snap distance.
        using var scene = new NavigationScene();
        scene.Wall(new Vector3(0f, 1f, 5f), new Vector3(8f, 2f, 0.2f));
        scene.Wall(new Vector3(0f, 1f, 11f), new Vector3(8f, 2f, 0.2f));
        // The side walls run from z 4.9 to 11.1 and so overlap both end walls, which leaves no gap
        // at the corners of the pen.
        scene.Wall(new Vector3(-4f, 1f, 8f), new Vector3(0.2f, 2f, 6.2f));
        scene.Wall(new Vector3(4f, 1f, 8f), new Vector3(0.2f, 2f, 6.2f));
        scene.Surface.BuildNavigation();
        var pen = new Vector3(0f, 0f, targetZ);
        // The target itself must be walkable, so that the partial status below comes from the
        // closed pen and not from a blocked target.
        Assert.True(scene.Surface.SamplePosition(pen, 0.01f, NavigationAreas.All, out _));

        var path = scene.Path(new Vector3(0f, 0f, -8f), pen);

        Assert.Equal(NavigationPathStatus.Partial, path.Status);
        // The front wall's outer face is at z 4.9, so the path has to stop outside it. For a
        // target at z 8 the front and back faces are equally far, 3.1 each, and the range accepts
        // the front only.
        Assert.InRange(path.Corners[^1].Z, 4.05f, 4.4f);
        var inside = scene.Path(new Vector3(1f, 0f, 9f), pen);
        Assert.Equal(NavigationPathStatus.Complete, inside.Status);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, -30f, NavigationAreas.All)]
    [InlineData(0f, 8f, NavigationAreas.All)]
    public void No_path_without_an_area_or_from_off_the_surface(float x, float y, int areaMask)
    {
        using var scene = new NavigationScene();
        scene.Surface.BuildNavigation();
        var path = new NavigationPath();
        // A negative height also moves the start to z -30, beyond the ground's edge at -20. The
        // row with height 8 stays over the middle of the ground but far above it.
        var from = new Vector3(x, y, y < 0f ? -30f : 0f);

        Assert.False(scene.Surface.CalculatePath(from, new Vector3(5f, 0f, 5f), areaMask, path));
        Assert.Equal(NavigationPathStatus.None, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void Walking_the_corners_over_hills_and_obstacles_keeps_to_the_walkable_ground()
    {
        using var scene = new NavigationScene(TestGround.Hills);
        scene.Wall(new Vector3(0f, 1f, 0f), new Vector3(10f, 3f, 1f));
        scene.Wall(new Vector3(-8f, 1f, 8f), new Vector3(3f, 4f, 3f));
        scene.Surface.BuildNavigation();
        // The fixed seed repeats the same pairs of points on each run.
        var rnd = new Random(7);
        int walked = 0;
        for (int i = 0; i < 12; i++)
        {
            var from = new Vector3((rnd.NextSingle() * 34f) - 17f, 0f, (rnd.NextSingle() * 34f) - 17f);
            var to = new Vector3((rnd.NextSingle() * 34f) - 17f, 0f, (rnd.NextSingle() * 34f) - 17f);
            // Both ends are moved onto walkable ground first, so a status other than Complete is a
            // failure of the path. Pairs with no ground within 5 are skipped.
            if (!scene.Surface.SamplePosition(from, 5f, NavigationAreas.All, out var a) || !scene.Surface.SamplePosition(to, 5f, NavigationAreas.All, out var b))
            {
                continue;
            }

            var path = scene.Path(a.Position, b.Position);
            Assert.Equal(NavigationPathStatus.Complete, path.Status);
            NavigationScene.Walk(path, p =>
            {
                Assert.True(scene.Surface.TryGetGroundHeight(p, out float ground), $"{p} is off the surface");
                // Legs are straight in 3D while the ground curves, so a point may be off the
                // ground by up to the step height.
                Assert.True(MathF.Abs(p.Y - ground) <= scene.Surface.StepHeight + 1e-3f, $"{p} is {p.Y - ground} off the ground");
            });
            walked++;
        }

        // Guards against a run in which skipped pairs leave little or nothing checked.
        Assert.True(walked >= 8);
    }
}
