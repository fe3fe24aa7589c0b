/*
 * Tests ProjectileService from launch to removal: delays and bursts, lifetime, hits by swept ray
 * or contact, follow targets, the harpoon's rope, cancellation and missing templates. ShotRig
 * supplies the service and its surroundings, and the host is stepped by hand at 0.02 seconds per
 * frame, so durations can be counted in steps. Most tests first step until a projectile is active,
 * because Launch only starts the work, and then step until none is left. Shots fired at a height
 * of 30 or 50 keep clear of anything that stands near the ground.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class ProjectileServiceTests
{
    /// <summary>
    /// A shot with the direct template and an impact left at its default; tests set gravity to 0
    /// when they need a straight path.
    /// </summary>
    private static ProjectileConfig Direct(float lifetime = 5f, float power = 15f, float gravity = 9.81f) =>
        new(new ComponentReferenceProjectileView(ShotTemplates.DirectGuid), lifetime: lifetime, power: power, gravity: gravity);

    [Fact]
    public void The_lifetime_ends_in_the_step_that_reaches_zero_and_the_target_stays_a_second()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var squad = rig.Squad(Team.Player);
        var launch = rig.Launch(ShotCharacters.Config(Direct(lifetime: 0.1f, gravity: 0f), delay: 0f), new Vector3(0f, 50f, 0f), Vector3.UnitX, squad);
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 10);
        var projectile = rig.Service.ActiveProjectiles[0];
        var target = rig.FollowTargets[0];
        int steps = host.StepUntil(() => !rig.Service.HasActiveProjectiles, 20);
        // A lifetime of 0.1 is five steps of 0.02; one step either way allows for rounding and for
        // the frame in which the launch was noticed.
        Assert.InRange(steps, 4, 6);
        Assert.True(projectile.ShouldBeDestroyed);
        Assert.Contains(target, rig.FollowTargets);
        // The follow target has been detached from the projectile, so it is not destroyed along
        // with it.
        Assert.Null(target.Parent);
        // 45 steps are 0.9 seconds, just short of the second; the ten that follow bring it to 1.1,
        // when the target must be gone.
        host.Step(45);
        Assert.Contains(target, rig.FollowTargets);
        host.Step(10);
        Assert.DoesNotContain(target, rig.FollowTargets);
        Assert.True(launch.IsCompletedSuccessfully);
    }

    private const string GhostGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c0b1";

    // A ball that makes no contacts (a trigger without a relay): only its swept ray can find a hit.
    private static ObjectTemplate Ghost() => new("projectiles/Ghost", GhostGuid, () =>
    {
        var ball = ShotTemplates.Ball("Ghost", 0.05f, Color.White, withCollisionRelay: false);
        ball.GetComponent<ProjectileView>()!.Collider!.IsTrigger = true;
        return ball;
    });

    /// <summary>
    /// The first speed moves 0.25 * 0.02 = 0.005 per step, which is under the limit, so no ray is
    /// cast and the ball passes the wall. The second moves 0.02 per step and its ray finds the
    /// wall.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(1f, true)]
    public void A_step_of_a_hundredth_or_less_casts_no_ray(float speed, bool hits)
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host, Ghost());
        var squad = rig.Squad(Team.Player);
        var wall = new SceneObject("Wall") { Layer = 0 };
        // The wall's near face is at 0.003 - 0.0005 = 0.0025, within the very first step at either
        // speed, so distance cannot explain the difference.
        wall.Transform.Position = new Vector3(0.003f, 50f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.001f, 2f, 2f);
        var config = new ProjectileConfig(new ComponentReferenceProjectileView(GhostGuid), power: speed, gravity: 0f);
        _ = rig.Launch(ShotCharacters.Config(config, delay: 0f), new Vector3(0f, 50f, 0f), Vector3.UnitX, squad);
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 10);
        var view = rig.Service.ActiveProjectiles[0].View;
        Assert.False(view.Rigidbody!.UseGravity);
        host.Step(10);
        Assert.Equal(hits, !rig.Service.HasActiveProjectiles);
    }

    [Fact]
    public void A_harpoon_trails_its_rope_from_the_launch_point_and_takes_the_anchor_with_it()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var squad = rig.Squad(Team.Player);
        var config = new ProjectileConfig(new ComponentReferenceProjectileView(ShotTemplates.HarpoonGuid), new PiercingImpactConfig(), lifetime: 0.5f);
        var origin = new Vector3(0f, 30f, 0f);
        _ = rig.Launch(ShotCharacters.Config(config, delay: 0f), origin, Vector3.Normalize(new Vector3(0f, 1f, 1f)), squad);
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 10);
        var view = Assert.IsType<HarpoonProjectileView>(rig.Service.ActiveProjectiles[0].View);
        host.Step(10);
        var anchor = view.RopeStartPoint!;
        Assert.Equal(HarpoonProjectileView.RopeStartPointName, anchor.SceneObject.Name);
        Assert.Equal(origin, anchor.Position);
        Assert.Equal(origin, view.Rope!.Points[0]);

        // The rope steps before the simulation moves the harpoon: its end is one step behind.
        float step = view.Rigidbody!.LinearVelocity.Length() * 0.02f;
        Assert.InRange(Vector3.Distance(view.Transform.Position, view.Rope.Points[^1]), 0f, step + 0.01f);
        // Shows that the harpoon has really left the origin; otherwise the anchor and the rope's
        // first point would match it trivially.
        Assert.True(view.Transform.Position.Z > 1f);
        host.StepUntil(() => !rig.Service.HasActiveProjectiles, 60);
        // The anchor is checked one step after the projectile has gone, which gives its
        // destruction a frame to take effect.
        host.Step();
        Assert.False(anchor.IsAlive());
    }

    [Fact]
    public void A_direct_hit_seen_by_ray_and_contact_acts_once()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var shooter = rig.Squad(Team.Player);
        var enemy = rig.Character(Team.Enemy, new Vector3(5f, 0.8f, 0f));
        // An effect that can be counted by name, so a second handling of the same hit would show
        // up as a second live object.
        var effect = new ObjectTemplate("fx", "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c0f0", () => new SceneObject("fx"));
        var config = new ProjectileConfig(new ComponentReferenceProjectileView(ShotTemplates.DirectGuid), gravity: 0f, impactEffectPrefab: effect);
        _ = rig.Launch(ShotCharacters.Config(config, delay: 0f), new Vector3(0f, 0.8f, 0f), Vector3.UnitX, shooter);
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 10);
        host.StepUntil(() => !rig.Service.HasActiveProjectiles, 100);
        var hit = Assert.Single(enemy.Hits);
        Assert.Equal(10f, hit.Damage);
        Assert.Equal(Vector3.UnitX, hit.ImpulseDirection);
        Assert.Equal(1, rig.LiveEffects("fx"));
        // A contact reported late, after the ray has already ended the shot, would fall into these
        // steps.
        host.Step(5);
        Assert.Single(enemy.Hits);
    }

    [Fact]
    public void A_shooter_behind_a_squad_mate_hits_the_enemy_behind_it()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        // Stands at x = 2, right on the line between the origin and the enemy at x = 8, so the
        // shot can reach the enemy only by passing through the mate.
        var mate = rig.Character(Team.Player, new Vector3(2f, 0.8f, 0f));
        var shooter = rig.Squad(Team.Player, mate);
        var enemy = rig.Character(Team.Enemy, new Vector3(8f, 0.8f, 0f));
        _ = rig.Launch(ShotCharacters.Config(Direct(gravity: 0f, power: 20f), delay: 0f), new Vector3(0f, 0.8f, 0f), Vector3.UnitX, shooter);
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 10);
        host.StepUntil(() => !rig.Service.HasActiveProjectiles, 100);
        Assert.Empty(mate.Hits);
        Assert.Single(enemy.Hits);
    }

    [Fact]
    public void A_burst_from_one_origin_lands_three_times()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var shooter = rig.Squad(Team.Player);
        var wall = new SceneObject("Wall") { Layer = 0 };
        wall.Transform.Position = new Vector3(0f, 1f, 6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.5f);
        int shots = 0, completions = 0;
        var config = ShotCharacters.Config(Direct(gravity: 0f), new BurstShotConfig(3), delay: 0f);
        _ = rig.Launch(config, new Vector3(0f, 1f, 0f), Vector3.UnitZ, shooter, () => shots++, () => completions++);
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 10);
        // No pause is configured, so the whole burst is in flight as soon as the first projectile
        // is seen.
        Assert.Equal(3, rig.Service.ActiveProjectiles.Count);
        host.StepUntil(() => !rig.Service.HasActiveProjectiles, 100);
        // The shot callback runs once per projectile, the completion callback once for the whole
        // burst.
        Assert.Equal((3, 1), (shots, completions));
        Assert.Equal(3, rig.FollowTargets.Count);
        // The follow targets are root objects by now and stay for about a second, so their
        // positions still show where each shot landed. Sorting makes the check independent of
        // launch order.
        var xs = host.Engine.Scenes.ActiveScene!.GetRootObjects().Where(o => o.Name == ProjectileService.FollowTargetName).Select(o => o.Transform.Position.X).Order().ToArray();
        Assert.Equal(3, xs.Length);
        // One shot lands in the middle and one on each side, although all three start from the
        // same origin.
        Assert.True(xs[0] < -0.3f && MathF.Abs(xs[1]) < 0.05f && xs[2] > 0.3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Each_projectile_launches_after_the_characters_delay(float delay)
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var shooter = rig.Squad(Team.Player);
        int shots = 0;
        _ = rig.Launch(ShotCharacters.Config(Direct(), delay: delay), new Vector3(0f, 50f, 0f), Vector3.UnitX, shooter, () => shots++);
        host.StepUntil(() => shots == 1, 10);
        // The shot callback comes before the delay. With no delay the projectile is already there
        // when it is noticed; with 0.3 it must not be.
        Assert.Equal(delay <= 0f, rig.Service.HasActiveProjectiles);
        float at = host.Time.Time;
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 60);
        // The tolerance is one frame of 0.02 plus a little for rounding, since the launch can only
        // happen on a frame.
        Assert.Equal(delay, host.Time.Time - at, 0.021f);
    }

    [Fact]
    public void A_burst_of_four_with_pauses_waits_three_times()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var shooter = rig.Squad(Team.Player);
        var times = new List<float>();
        var config = ShotCharacters.Config(Direct(), new BurstShotConfig(4, timeBetweenProjectiles: 0.1f), delay: 0f);
        var launch = rig.Launch(config, new Vector3(0f, 50f, 0f), Vector3.UnitX, shooter, () => times.Add(host.Time.Time));
        host.StepUntil(() => launch.IsCompleted, 60);
        Assert.Equal(4, times.Count);
        // Four shots have three pauses between them, so first and last are 3 * 0.1 = 0.3 seconds
        // apart; a pause after the last shot would not show here.
        Assert.Equal(0.3f, times[3] - times[0], 0.021f);
    }

    [Fact]
    public void Cancelling_during_a_launch_delay_launches_nothing_more()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var shooter = rig.Squad(Team.Player);
        using var cts = new CancellationTokenSource();
        bool completed = false;
        var launch = rig.Launch(ShotCharacters.Config(Direct(), delay: 0.3f), new Vector3(0f, 50f, 0f), Vector3.UnitX, shooter, onComplete: () => completed = true, token: cts.Token);
        // Five steps are 0.1 seconds, well inside the delay of 0.3. The 30 steps after the
        // cancellation go far past it, so a launch that was still pending would appear.
        host.Step(5);
        cts.Cancel();
        host.Step(30);
        // The task ends as cancelled and the completion callback is not run, so a caller must not
        // rely on that callback to learn that the launch is over.
        Assert.True(launch.IsCanceled);
        Assert.False(completed);
        Assert.False(rig.Service.HasActiveProjectiles);
    }

    [Fact]
    public void A_missing_template_logs_an_error_naming_the_character_and_launches_nothing()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var rig = new ShotRig(host);
        var shooter = rig.Squad(Team.Player);
        // Two ways to fail: this guid has no template registered, while the bare template loads
        // but carries nothing except a ProjectileView.
        var missing = new ProjectileConfig(new ComponentReferenceProjectileView("3f0c5a10-24d1-4b7e-9a61-0d2b51a7c0ff"));
        var bare = new ObjectTemplate("bare", "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c0fe", () =>
        {
            var o = new SceneObject("bare");
            o.AddComponent<ProjectileView>();
            return o;
        });
        // Both rigs share one host, so both errors end up in the same log and are counted together
        // below.
        var rig2 = new ShotRig(host, bare);
        var launch = rig.Launch(ShotCharacters.Config(missing), Vector3.Zero, Vector3.UnitX, shooter);
        var launch2 = rig2.Launch(ShotCharacters.Config(new ProjectileConfig(new ComponentReferenceProjectileView(bare.Guid))), Vector3.Zero, Vector3.UnitX, shooter);
        host.Step(5);
        // A missing template is reported in the log only; the launch task still completes normally
        // and does not throw.
        Assert.True(launch.IsCompletedSuccessfully);
        Assert.True(launch2.IsCompletedSuccessfully);
        Assert.False(rig.Service.HasActiveProjectiles || rig2.Service.HasActiveProjectiles);
        var errors = host.Log.Lines(LogSink.Error);
        Assert.Equal(2, errors.Count(l => l.StartsWith("[ProjectileService] LaunchProjectilesAsync: TestCharacter has ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Shots_of_one_burst_do_not_collide_with_each_other()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        // Building the rig is enough; the collision settings are read from the static Physics
        // afterwards.
        _ = new ShotRig(host);
        Assert.True(Fenrook.Engine.Physics.GetIgnoreLayerCollision(9, 9));
        // Layer 9 is the projectile layer, mask 0x200. It must still collide with layer 0, where
        // the walls of these tests stand.
        Assert.False(Fenrook.Engine.Physics.GetIgnoreLayerCollision(9, 0));
    }
}
