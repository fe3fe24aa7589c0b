/*
 * Checks the life of pooled effect instances: spawning, returning by hand or after a delay, reuse,
 * prewarming and teardown. Idle instances wait, switched off, under a pool root in the kept scene,
 * with one queue per template; Spawn takes the oldest or makes a new one. Most tests get a host
 * and a service from Start and must dispose the host themselves. The last one lets a scene's scope
 * own the service, to show that unloading the scene cleans up what lives outside it.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Units;

public class EffectsPoolTests
{
    /// <summary>
    /// Each call gives a template with a new identifier, so a test has to keep and reuse the one it
    /// got in order to reach the same queue.
    /// </summary>
    private static ObjectTemplate Spark(string name = "Spark") =>
        new(name, Guid.NewGuid().ToString("N"), () => new SceneObject(name));

    private static (TestHost Host, VisualEffectsService Service) Start()
    {
        var host = new TestHost();
        host.CreateScene();
        return (host, new VisualEffectsService(new CommonVisualEffectsConfig()));
    }

    [Fact]
    public void Returned_instances_are_reused_oldest_first()
    {
        var (host, service) = Start();
        using var _ = host;
        var spark = Spark();
        var first = service.Spawn(spark, Vector3.Zero, Quaternion.Identity)!;
        var second = service.Spawn(spark, Vector3.One, Quaternion.Identity)!;
        Assert.NotSame(first, second);

        service.ReturnToPool(first);
        service.ReturnToPool(second);
        Assert.False(first.ActiveSelf);
        Assert.Same(service.PoolRoot, first.Transform.Parent);
        Assert.Equal(VisualEffectsService.PoolRootName, service.PoolRoot!.SceneObject.Name);
        // The root sits in the kept scene and not in the battle scene, so unloading the battle
        // scene does not by itself remove it.
        Assert.Same(host.Scenes.KeptScene, service.PoolRoot.SceneObject.Scene);

        var at = new Vector3(3f, 4f, 5f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // First in, first out: first was returned before second and so comes back before it.
        Assert.Same(first, service.Spawn(spark, at, turn));
        Assert.Same(second, service.Spawn(spark, at, turn));
        Assert.True(first.ActiveSelf);
        // A reused instance has to leave the pool root, switch on again and take the new pose,
        // since it still carries the state of its last use.
        Assert.Null(first.Transform.Parent);
        Assert.Equal(at, first.Transform.Position);
        Assert.Equal(turn, first.Transform.Rotation);
    }

    [Fact]
    public void A_full_queue_destroys_the_51st_return_and_foreign_instances()
    {
        var (host, service) = Start();
        using var _ = host;
        var spark = Spark();
        // ToList spawns all 51 before any is returned, which makes them distinct objects. A lazy
        // sequence would spawn again each time it is read.
        var instances = Enumerable.Range(0, 51).Select(_ => service.Spawn(spark, Vector3.Zero, Quaternion.Identity)!).ToList();
        foreach (var instance in instances)
        {
            service.ReturnToPool(instance);
        }

        var foreign = new SceneObject("foreign");
        service.ReturnToPool(foreign);
        // Lets destroys that wait for the end of a frame take effect before the checks.
        host.Step();

        Assert.All(instances.Take(50), i => Assert.True(i.IsAlive()));
        // A queue takes 50 returns, so index 50, the 51st, is destroyed. The foreign object came
        // from no template, has no queue to go to and is destroyed too.
        Assert.False(instances[50].IsAlive());
        Assert.False(foreign.IsAlive());
        Assert.Equal(50, service.PoolRoot!.ChildCount);
    }

    [Fact]
    public void Prewarm_fills_only_a_template_without_a_queue()
    {
        var (host, service) = Start();
        using var _ = host;
        var spark = Spark();
        var other = Spark("Other");
        service.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        service.Prewarm(spark, 20);
        // The earlier Spawn already made a queue for this template, and though it is empty Prewarm
        // leaves it alone.
        Assert.Equal(0, service.PoolRoot!.ChildCount);

        service.Prewarm(other, 60);
        service.Prewarm(other, 80);
        // Prewarm may go beyond the 50 that limits returns: all 60 are made. The second call with
        // 80 finds a queue and adds none.
        Assert.Equal(60, service.PoolRoot.ChildCount);
        Assert.All(Enumerable.Range(0, 60), i => Assert.False(service.PoolRoot.GetChild(i).SceneObject.ActiveSelf));
        Assert.Null(service.Spawn(null, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Timed_returns_come_after_their_delay_and_skip_what_others_destroyed()
    {
        var (host, service) = Start();
        using var _ = host;
        var spark = Spark();
        var timed = service.Spawn(spark, Vector3.Zero, Quaternion.Identity, 2f)!;
        var destroyed = service.Spawn(spark, Vector3.Zero, Quaternion.Identity, 1f)!;
        // A delay of zero or below means no timed return, so these two stay in use until somebody
        // returns them.
        var never = service.Spawn(spark, Vector3.Zero, Quaternion.Identity, 0f)!;
        var negative = service.Spawn(spark, Vector3.Zero, Quaternion.Identity, -1f)!;
        EngineObject.Destroy(destroyed);

        // The delay of 2 seconds ends with step 120, so after 119 steps the instance must still be
        // in use.
        host.Step(119);
        Assert.True(timed.ActiveSelf);
        host.Step();
        Assert.False(timed.ActiveSelf);
        Assert.Same(service.PoolRoot, timed.Transform.Parent);

        host.StepSeconds(5f);
        Assert.True(never.ActiveSelf);
        Assert.True(negative.ActiveSelf);
        // Only timed is in the pool. The timer of destroyed ran out after 1 second, found its
        // instance gone and queued nothing.
        Assert.Equal(1, service.PoolRoot!.ChildCount);
    }

    [Fact]
    public void Returning_an_idle_instance_again_keeps_it_queued_once()
    {
        var (host, service) = Start();
        using var _ = host;
        var spark = Spark();
        var instance = service.Spawn(spark, Vector3.Zero, Quaternion.Identity)!;
        service.ReturnToPool(instance);
        service.ReturnToPool(instance);

        Assert.Same(instance, service.Spawn(spark, Vector3.Zero, Quaternion.Identity));
        // If the second return had queued the instance again, this Spawn would hand out an object
        // that is already in use.
        Assert.NotSame(instance, service.Spawn(spark, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_reused_particle_effect_plays_afresh()
    {
        var (host, service) = Start();
        using var _ = host;
        var sparks = Fenrook.Content.Battlefield.EffectTemplates.HitSparks();
        var effect = service.Spawn(sparks, Vector3.Zero, Quaternion.Identity, 0.2f)!;
        var particles = effect.GetComponent<ParticleSystem>()!;
        host.Step();
        Assert.True(particles.IsPlaying);
        Assert.True(particles.ParticleCount > 0);
        host.StepSeconds(0.3f);
        Assert.False(effect.ActiveSelf);

        Assert.Same(effect, service.Spawn(sparks, Vector3.One, Quaternion.Identity));
        Assert.True(particles.IsPlaying);
        // The time starts again near zero. Had the system just been switched on where it stopped,
        // it would already be past the time it played before its return.
        Assert.True(particles.Time < 0.05f);
        host.Step();
        Assert.True(particles.ParticleCount > 0);
    }

    [Fact]
    public void An_idle_instance_destroyed_by_someone_else_is_passed_over()
    {
        var (host, service) = Start();
        using var _ = host;
        var spark = Spark();
        service.Prewarm(spark, 2);
        // Child 0 was queued first, so it is the one the next Spawn would take.
        var first = service.PoolRoot!.GetChild(0).SceneObject;
        var second = service.PoolRoot.GetChild(1).SceneObject;
        // Destroyed at once, so the queue still holds a dead entry when Spawn runs and has to skip
        // it.
        EngineObject.DestroyImmediate(first);

        Assert.Same(second, service.Spawn(spark, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Dispose_destroys_the_root_and_every_instance_and_a_later_timed_return_makes_no_root()
    {
        var (host, service) = Start();
        using var _ = host;
        var spark = Spark();
        service.Prewarm(spark, 3);
        var inUse = service.Spawn(spark, Vector3.Zero, Quaternion.Identity, 1f)!;
        var root = service.PoolRoot!.SceneObject;

        service.Dispose();
        // Runs past the 1 second delay of inUse, so the pending return gets its chance to fire
        // after Dispose; it must not create a new root.
        host.StepSeconds(2f);

        Assert.False(root.IsAlive());
        Assert.False(inUse.IsAlive());
        Assert.Null(service.PoolRoot);
        Assert.Empty(host.Scenes.KeptScene.GetRootObjects());
    }

    /// <summary>
    /// Registers the service by type, so the scope's container creates it and the scope's end has
    /// to clean it up; the test never calls Dispose.
    /// </summary>
    private sealed class EffectsScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterInstance(new CommonVisualEffectsConfig());
            builder.Register<VisualEffectsService>();
        }
    }

    [Fact]
    public void After_two_battle_loads_nothing_of_the_first_battle_is_left_in_the_kept_scene()
    {
        using var host = new TestHost();
        var spark = Spark();
        host.Scenes.Register("BattleScene", _ => new SceneObject("Scope").AddComponent<EffectsScope>());

        var firstBattle = new List<SceneObject>();
        for (int battle = 0; battle < 2; battle++)
        {
            var scene = host.Scenes.LoadScene("BattleScene").Scene;
            host.Scenes.SetActiveScene(scene);
            host.Step();
            var service = scene.FindComponent<EffectsScope>()!.Container!.Resolve<VisualEffectsService>();
            service.Prewarm(spark, 2);
            // Covers three states at unload, 1 second later: a has already gone back to the pool,
            // b still has a timer running, and c is in use without one.
            var a = service.Spawn(spark, Vector3.Zero, Quaternion.Identity, 0.5f)!;
            var b = service.Spawn(spark, Vector3.Zero, Quaternion.Identity, 5f)!;
            var c = service.Spawn(spark, Vector3.Zero, Quaternion.Identity)!;
            host.StepSeconds(1f);
            if (battle == 0)
            {
                // Kept so that the objects of the first battle can be checked after the second one
                // has ended.
                firstBattle.AddRange([a, b, c, service.PoolRoot!.SceneObject]);
            }

            host.Scenes.Unload(scene);
            host.Step();
        }

        // Longer than the 5 second delay of b, so a timer that outlived its battle would fire
        // before the checks.
        host.StepSeconds(6f);
        Assert.All(firstBattle, o => Assert.False(o.IsAlive()));
        Assert.Empty(host.Scenes.KeptScene.GetRootObjects());
    }
}
