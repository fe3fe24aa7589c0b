/*
 * Covers the preview from its sampled points to the balls that show them. Calling UpdateTrajectory
 * on the bed's controller computes the points and passes them to the view, which spreads its balls
 * along the path, shrinks and fades them towards the end and moves them on with every frame. Size,
 * position and flow tests use zero gravity and a speed of 5, so the path is a straight line of 5
 * units flown in one second.
 */
using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Content.Aim;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Aim;

public sealed class TrajectoryPreviewTests
{
    [Fact]
    public void Eight_balls_sample_24_points_over_the_views_distance()
    {
        using var bed = new AimTestBed();
        var start = new Vector3(1f, 2f, 3f);
        bed.Trajectory.UpdateTrajectory(start, new Vector3(0f, 10f, 3f), 9.81f);
        var points = bed.Trajectory.PlayerPoints!;
        Assert.Equal(24, points.Length);
        // Distance 5 over the horizontal speed 3 is the flight time, split over the 23 gaps
        // between 24 points.
        float dt = 5f / 3f / 23f;
        Assert.Equal(start, points[0]);
        Assert.Equal(start + (new Vector3(0f, 10f, 3f) * dt), points[1]);
        // Each step moves first and slows afterwards: the first move uses the full 10, the second
        // uses 10 - 9.81 * dt.
        Assert.Equal(start.Y + (10f * dt) + ((10f - (9.81f * dt)) * dt), points[2].Y, 4);
        Assert.Equal(5f, points[23].Z - start.Z, 4);
        Assert.Equal(1f, points[23].X);

        // The array is reused while the count stays.
        bed.Trajectory.UpdateTrajectory(start, new Vector3(1f, 2f, 3f), 9.81f);
        Assert.Same(points, bed.Trajectory.PlayerPoints);
        // The horizontal speed is now the root of 10, yet the path still spans 5 units, because
        // the time is derived from the speed.
        Assert.Equal(5f, FlightModel.Horizontal(points[23] - start), 4);
    }

    [Fact]
    public void A_straight_up_launch_warns_and_samples_one_second()
    {
        using var bed = new AimTestBed();
        // Dividing the distance by a horizontal speed of 0.0005 would give a time of 10,000
        // seconds, so one second is used instead.
        bed.Trajectory.UpdateTrajectory(Vector3.Zero, new Vector3(0f, 10f, 0.0005f), 9.81f);
        Assert.Contains(bed.Host.Log.Entries, e => e.Sink == LogSink.Warning && e.Message == "[TrajectoryController] Horizontal speed is near zero, using fallback time");
        // One second over 23 gaps at a speed of 10.
        Assert.Equal(10f / 23f, bed.Trajectory.PlayerPoints![1].Y, 5);
    }

    [Fact]
    public void Shown_balls_take_their_size_and_opacity_from_the_curve()
    {
        using var bed = new AimTestBed();
        var view = bed.PlayerView;
        view.Appear(instantly: true);
        bed.Trajectory.UpdateTrajectory(Vector3.Zero, new Vector3(0f, 0f, 5f), 0f);
        Assert.Equal(8, view.Balls.Count);
        Assert.Equal(new Vector3(AimFixtures.BallScale), view.Balls[0].LocalScale);
        Assert.Equal(1f, view.BallMaterials[0].GetColor("_BaseColor").A);
        Assert.Equal(Vector3.Zero, view.Balls[0].Position);
        // Ball 7 of 8 sits at 7 / 8 = 0.875 of the path, and the curve drops by 0.7 over its
        // length, which gives 0.3875 for both size and opacity.
        float c = 1f - (0.7f * 0.875f);
        Assert.Equal(AimFixtures.BallScale * c, view.Balls[7].LocalScale.X, 5);
        Assert.Equal(c, view.BallMaterials[7].GetColor("_BaseColor").A, 5);
        Assert.Equal(AimFixtures.PlayerBallColor.R, view.BallMaterials[7].GetColor("_BaseColor").R);
        Assert.Equal(5f * 0.875f, view.Balls[7].Position.Z, 4);
        // Each ball needs a material of its own, or all of them would share one opacity.
        Assert.NotSame(view.BallMaterials[0], view.BallMaterials[1]);
    }

    [Fact]
    public void Balls_flow_along_the_path_and_jump_back_every_two_seconds()
    {
        using var bed = new AimTestBed();
        var view = bed.PlayerView;
        Assert.Equal([0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f], view.BallOffsets);
        view.Appear(instantly: true);
        bed.Trajectory.UpdateTrajectory(Vector3.Zero, new Vector3(0f, 0f, 5f), 0f);
        bed.Host.Step(60);
        // 60 frames are half of the two-second cycle, so each offset grows by 0.5. Ball 7 passes
        // the end: 0.875 + 0.5 - 1 = 0.375.
        Assert.Equal(0.5f, view.BallOffsets[0], 3);
        Assert.Equal(0.375f, view.BallOffsets[7], 3);
        Assert.Equal(2.5f, view.Balls[0].Position.Z, 2);
        bed.Host.Step(60);
        // After a whole cycle, rounding may leave the offset just above 0 or just below 1, which
        // are the same place in the cycle.
        Assert.True(MathF.Abs(view.BallOffsets[0]) < 1e-3f || MathF.Abs(view.BallOffsets[0] - 1f) < 1e-3f);

        // Hidden balls stand still.
        view.Disappear(instantly: true);
        float before = view.BallOffsets[3];
        bed.Host.Step(10);
        Assert.Equal(before, view.BallOffsets[3]);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_disappearance_during_an_appearance_fades_out_from_full_and_an_appearance_cancels_a_fade_out()
    {
        using var bed = new AimTestBed();
        var view = bed.PlayerView;
        bed.Trajectory.UpdateTrajectory(Vector3.Zero, new Vector3(0f, 0f, 5f), 0f);
        view.Appear(instantly: false);
        bed.Host.Step(5);
        // Makes sure the appearance is still under way when it is interrupted.
        Assert.InRange(view.AnimationProgress, 0.1f, 0.6f);
        view.Disappear(instantly: false);
        bed.Host.Step();
        // The fade-out starts from 1 and not from the progress reached so far, so one frame later
        // the value is still close to 1.
        Assert.InRange(view.AnimationProgress, 0.85f, 1f);
        bed.Host.Step(30);
        Assert.Equal(0f, view.AnimationProgress);
        Assert.False(view.SceneObject.ActiveSelf);

        view.Appear(instantly: true);
        view.Disappear(instantly: false);
        bed.Host.Step(3);
        view.Appear(instantly: false);
        // Long enough for the cancelled fade-out to have ended, had it kept running and hidden the
        // view.
        bed.Host.Step(30);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.True(view.IsVisible);
        Assert.Equal(1f, view.AnimationProgress);
    }

    [Fact]
    public void The_tutorial_view_follows_the_level_and_destroyed_views_release_their_materials()
    {
        using var bed = new AimTestBed();
        bed.Trajectory.EnableTutorial(CharacterAimServiceTests.LoadTutorial(bed), 0);
        Assert.True(bed.TutorialView.IsVisible);
        // Passing null for the level turns the tutorial off and hides its view.
        bed.Trajectory.EnableTutorial(null, 0);
        Assert.False(bed.TutorialView.SceneObject.ActiveSelf);
        // Copied first, so the materials can still be checked once the view is gone.
        var materials = bed.PlayerView.BallMaterials.ToList();
        EngineObject.DestroyImmediate(bed.PlayerView.SceneObject);
        bed.Host.Step();
        Assert.All(materials, m => Assert.False(m.IsAlive()));
    }
}
