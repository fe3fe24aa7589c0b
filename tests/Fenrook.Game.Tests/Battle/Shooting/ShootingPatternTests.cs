/*
 * Runs shot patterns on a test clock and checks when each projectile leaves and in which
 * direction. The tests go through Shoot, which starts the pattern and returns a list together with
 * its task. The release callback fills that same list, so it can still grow while the host is
 * stepped. Where a pattern waits, the host must be stepped until the task ends before the list is
 * final.
 */
using System.Numerics;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class ShootingPatternTests
{
    /// <summary>
    /// Degrees from +Z toward +X: the aim used here, UnitZ, is 0 and (1, 0, 1) is 45. Y is ignored,
    /// so any tilt has to be checked separately.
    /// </summary>
    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    private static (List<(float Time, Vector3 Direction)> Shots, Task Task) Shoot(TestHost host, ShootingConfig config, bool forceNoDeviation, CancellationToken token = default)
    {
        var shots = new List<(float, Vector3)>();
        // Shots released before the pattern's first wait are already in the list when this call
        // returns; later ones are stamped with the clock of the frame that released them.
        var task = config.Create().ShootAsync(Vector3.Zero, Vector3.UnitZ, (_, d) => shots.Add((host.Time.Time, d)), forceNoDeviation, token);
        return (shots, task);
    }

    [Fact]
    public void A_default_burst_releases_a_fan_of_three_in_one_frame()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (shots, task) = Shoot(host, new BurstShotConfig(), forceNoDeviation: false);
        // No step has run yet, so the defaults must involve no wait at all, neither before the
        // first shot nor between shots.
        Assert.True(task.IsCompleted);
        Assert.Equal([-5f, 0f, 5f], shots.Select(s => MathF.Round(Yaw(s.Direction), 4)));
        Assert.All(shots, s => Assert.Equal(0f, s.Direction.Y, 1e-6f));
    }

    [Theory]
    [InlineData(true, 0.2f, 0.2f)]
    [InlineData(false, 0.2f, 0.6f)]
    public void The_initial_delay_is_the_minimum_without_deviation_and_drawn_otherwise(bool forceNoDeviation, float min, float max)
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (shots, task) = Shoot(host, new BurstShotConfig(1, randomShootDelay: new Vector2(0.2f, 0.6f)), forceNoDeviation);
        host.StepUntil(() => task.IsCompleted, 60);
        // The upper bound allows one 0.02 s frame plus rounding, as a wait can only end on a
        // frame. The time is compared without subtracting a start, which relies on the fresh host.
        // Sixty steps are 1.2 s, enough for the longest delay of 0.6 s.
        Assert.InRange(shots[0].Time, min - 0.001f, max + 0.021f);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.5f, 0.2f)]
    public void Delays_of_zero_or_less_are_not_waited(float min, float max)
    {
        using var host = new TestHost(frameDelta: 0.02f);
        // The delay is drawn anew for each shot, so repeating makes it very likely that draws on
        // both sides of zero occur.
        for (int i = 0; i < 20; i++)
        {
            var (shots, task) = Shoot(host, new BurstShotConfig(1, randomShootDelay: new Vector2(min, max)), forceNoDeviation: false);
            host.StepUntil(() => task.IsCompleted, 60);
            Assert.True(task.IsCompletedSuccessfully);
            Assert.Single(shots);
        }
    }

    [Fact]
    public void A_random_burst_without_deviation_flies_straight_and_a_burst_of_none_finishes_at_once()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (shots, _) = Shoot(host, new BurstShotConfig(4, deviationType: BurstShotConfig.AngleDeviationType.Random), forceNoDeviation: true);
        Assert.All(shots, s => Assert.Equal(Vector3.UnitZ, s.Direction));
        // A fan shift of 0 leaves only the random part. The shift of 10 is the full width of the
        // spread, hence 5 degrees to either side.
        var (random, _) = Shoot(host, new BurstShotConfig(20, randomAngleShift: 10f, deviationType: BurstShotConfig.AngleDeviationType.FanAndRandom, fanAngleShift: 0f), forceNoDeviation: false);
        Assert.All(random, s => Assert.InRange(Yaw(s.Direction), -5.001f, 5.001f));
        var (none, task) = Shoot(host, new BurstShotConfig(0), forceNoDeviation: false);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(none);
    }

    [Fact]
    public void Cancelling_during_a_pause_releases_no_more_projectiles()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        using var cts = new CancellationTokenSource();
        var (shots, task) = Shoot(host, new BurstShotConfig(4, timeBetweenProjectiles: 0.1f), forceNoDeviation: false, cts.Token);
        // Two frames are 0.04 s, inside the first 0.1 s pause, so one shot is out. The twenty
        // frames after the cancel are 0.4 s, long enough for the other three to appear if the
        // pattern went on.
        host.Step(2);
        cts.Cancel();
        host.Step(20);
        Assert.True(task.IsCanceled);
        Assert.Single(shots);
    }

    [Fact]
    public void A_single_shot_goes_along_the_aim_and_ends_a_frame_later()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (shots, task) = Shoot(host, new SingleShotConfig(), forceNoDeviation: false);
        Assert.Equal(Vector3.UnitZ, Assert.Single(shots).Direction);
        // The shot is out at once, but the task stays pending until the next frame, so an awaiting
        // caller resumes one frame after the release.
        Assert.False(task.IsCompleted);
        host.Step();
        Assert.True(task.IsCompletedSuccessfully);
    }
}
