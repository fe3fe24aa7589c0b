/*
 * Checks the life of a ParticleSystem: emission by rate and by bursts, playing and stopping, reach
 * into child systems, motion and drawing. Most tests get a system from NewSystem, override a few
 * settings and advance time with host.Step, where 60 frames make one second. The motion and
 * drawing tests use Emit and Simulate instead, which gives one particle of known age. Expected
 * counts follow from frames / 60, so changing a frame count means working out the times again.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Creates a scene only when none is active, so several systems made in one test share a scene.
    /// The long lifetime and duration keep particles from dying and cycles from wrapping unless a
    /// test sets shorter ones.
    /// </summary>
    private static ParticleSystem NewSystem(TestHost host, string name = "fx", Transform? parent = null)
    {
        if (host.Engine.Scenes.ActiveScene is null)
        {
            host.CreateScene();
        }

        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        var system = obj.AddComponent<ParticleSystem>();
        system.StartLifetime = 10f;
        system.Duration = 100f;
        return system;
    }

    /// <summary>
    /// The expected count is rate × frames / 60: 10 a second for 30 frames gives 5. One fewer is
    /// accepted because the summed frame times may fall just short of the last particle.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 30, 5)]
    [InlineData(30f, 120, 60)]
    [InlineData(0f, 60, 0)]
    public void Rate_over_time_emits_that_many_particles_a_second(float rate, int frames, int expected)
    {
        using var host = new TestHost();
        var system = NewSystem(host);
        system.RateOverTime = rate;

        host.Step(frames);

        Assert.InRange(system.ParticleCount, expected - 1, expected);
        Assert.True(system.IsPlaying);
    }

    /// <summary>
    /// The checks fall at frames 1, 21, 41 and 71, or about 0.02, 0.35, 0.68 and 1.18 seconds. The
    /// burst at 0.5 adds 3 to make 8, and the new cycle at 1.0 repeats the first burst to make 13.
    /// Nothing dies, as particles live 10 seconds.
    /// </summary>
    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time_and_looping_repeats_them()
    {
        using var host = new TestHost();
        var system = NewSystem(host);
        system.RateOverTime = 0f;
        system.Duration = 1f;
        system.Bursts.Add(new ParticleBurst(0f, 5));
        system.Bursts.Add(new ParticleBurst(0.5f, 3));

        host.Step();
        Assert.Equal(5, system.ParticleCount);
        host.Step(20);
        Assert.Equal(5, system.ParticleCount);
        host.Step(20);
        Assert.Equal(8, system.ParticleCount);
        host.Step(30);
        Assert.Equal(13, system.ParticleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_after_its_duration_and_stops_playing_when_its_particles_die()
    {
        using var host = new TestHost();
        var system = NewSystem(host);
        system.Looping = false;
        system.Duration = 0.5f;
        system.RateOverTime = 0f;
        system.StartLifetime = 1f;
        system.Bursts.Add(new ParticleBurst(0f, 4));

        // After 40 frames, about 0.67 seconds, the 0.5 second duration is over but the particles,
        // which live 1 second, are not. The system still counts as playing until they die, before
        // frame 80 at about 1.33 seconds.
        host.Step(40);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.True(system.IsAlive());
        Assert.Equal(4, system.ParticleCount);

        host.Step(40);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Stop_without_clearing_lets_particles_finish_their_lives_and_with_clearing_removes_them_at_once()
    {
        using var host = new TestHost();
        var keep = NewSystem(host, "keep");
        var clear = NewSystem(host, "clear");
        foreach (var s in new[] { keep, clear })
        {
            s.RateOverTime = 20f;
            s.StartLifetime = 0.5f;
        }

        host.Step(15);
        int before = keep.ParticleCount;
        Assert.True(before > 0);

        keep.Stop();
        clear.Stop(true, ParticleStopBehavior.StopEmittingAndClear);

        // An explicit Stop ends IsPlaying at once, unlike a one-shot system running out. IsAlive
        // stays true while particles remain.
        Assert.False(keep.IsPlaying);
        Assert.Equal(before, keep.ParticleCount);
        Assert.True(keep.IsAlive());
        Assert.Equal(0, clear.ParticleCount);
        Assert.False(clear.IsAlive());

        // 31 frames are slightly more than the 0.5 second lifetime, so even a particle born just
        // before the stop is gone.
        host.Step(31);
        Assert.Equal(0, keep.ParticleCount);
        Assert.False(keep.IsAlive());
        Assert.Equal(0, clear.ParticleCount);
    }

    [Fact]
    public void Play_stop_clear_and_alive_reach_child_systems_only_with_children()
    {
        using var host = new TestHost();
        var parent = NewSystem(host, "parent");
        var child = NewSystem(host, "child", parent.Transform);
        var grandchild = NewSystem(host, "grandchild", child.Transform);
        host.Step(30);
        Assert.All([parent, child, grandchild], s => Assert.True(s.ParticleCount > 0));

        // The first argument says whether children are included. With false only the parent stops,
        // so IsAlive(false) is false, while IsAlive() still finds the running children.
        parent.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.IsPlaying);
        Assert.False(parent.IsAlive(false));
        Assert.True(parent.IsAlive());

        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.All([parent, child, grandchild], s => Assert.False(s.IsPlaying));
        Assert.False(parent.IsAlive());

        parent.Play(false);
        Assert.True(parent.IsPlaying);
        Assert.False(grandchild.IsPlaying);
        // The parent is already playing, yet the call must still go down to the stopped child and
        // grandchild.
        parent.Play();
        Assert.True(grandchild.IsPlaying);

        host.Step(10);
        parent.Clear(false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.ParticleCount > 0);
        parent.Clear();
        Assert.Equal(0, grandchild.ParticleCount);
    }

    [Fact]
    public void Playing_a_system_that_plays_goes_on_and_playing_after_stop_starts_a_new_cycle()
    {
        using var host = new TestHost();
        var system = NewSystem(host);
        host.Step(30);
        float time = system.Time;
        system.Play();
        Assert.Equal(time, system.Time);

        // A plain Stop ends the cycle, so the next Play starts from time 0, whereas Play on a
        // running system leaves the time alone.
        system.Stop();
        system.Play();
        Assert.Equal(0f, system.Time);
        Assert.True(system.IsEmitting);
    }

    [Fact]
    public void A_pooled_effect_starts_afresh_when_its_object_is_activated_again()
    {
        using var host = new TestHost();
        var system = NewSystem(host);
        system.RateOverTime = 50f;
        host.Step(30);
        Assert.True(system.ParticleCount > 0);

        // Deactivation clears the particles and stops the system. Activation plays it again from
        // time 0 without a call to Play, as a reused object needs.
        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);

        system.SceneObject.SetActive(true);
        Assert.True(system.IsPlaying);
        Assert.Equal(0f, system.Time);
        Assert.Equal(0, system.ParticleCount);
        // 6 frames at 50 a second give 0.1 × 50 = 5 particles. Leftover emission time from the
        // first run would push the count above that.
        host.Step(6);
        Assert.InRange(system.ParticleCount, 4, 5);
    }

    [Fact]
    public void Without_play_on_awake_nothing_is_emitted_until_played()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("fx");
        // The object must be inactive while the component is added, or the system would start
        // playing before PlayOnAwake is turned off. NewSystem adds it to an active object, so it
        // is not used here.
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        obj.SetActive(true);
        host.Step(30);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Particles_fly_at_their_start_speed_and_fall_by_the_gravity_modifier_in_world_space()
    {
        using var host = new TestHost();
        var system = NewSystem(host);
        system.RateOverTime = 0f;
        // Zero angle and radius make the particle start exactly at the emitter and fly straight
        // up, so its position can be calculated.
        system.ShapeAngle = 0f;
        system.ShapeRadius = 0f;
        system.StartSpeed = 3f;
        system.GravityModifier = 1f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.Transform.Position = new System.Numerics.Vector3(0f, 10f, 0f);
        system.Emit(1);

        // The whole half second must be one step: v = -1.905 and y = 9.0475. Two steps of 0.25
        // would end near 9.661 and fail the check.
        system.Simulate(0.5f);
        system.Transform.Position = new System.Numerics.Vector3(100f, 0f, 0f);

        // One explicit Euler step: v = 3 - 9.81 × 0.5, then y = 10 + v × 0.5. The emitter's move does not drag it.
        var bounds = system.Bounds;
        float expected = 10f + ((3f - (ParticleSystem.Gravity * 0.5f)) * 0.5f);
        Assert.Equal(expected, bounds.Center.Y, 3);
        Assert.Equal(0f, bounds.Center.X, 3);
    }

    [Fact]
    public void Size_and_colour_over_life_shape_the_drawn_quads()
    {
        using var host = new TestHost();
        var system = NewSystem(host);
        system.RateOverTime = 0f;
        system.ShapeRadius = 0f;
        system.StartSpeed = 0f;
        system.StartSize = 2f;
        system.StartLifetime = 1f;
        system.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
        system.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        system.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        system.Emit(1);
        // At a quarter of its life the particle has size 2 × 0.75 = 1.5 and alpha 1 × 0.75 = 0.75.
        // Green stays 0.5, because the gradient multiplies the start colour and its own green is
        // 1.
        system.Simulate(0.25f);

        var queue = new RenderQueue();
        // The view looks along +z at the emitter, so the quad lies in the xy plane and its width
        // can be read from x.
        var view = new RenderView(new System.Numerics.Vector3(0f, 0f, -10f), System.Numerics.Quaternion.Identity, new Frustum(new System.Numerics.Vector3(0f, 0f, -10f), System.Numerics.Quaternion.Identity, 60f, 1f, 0.1f, 100f));
        queue.Build(RenderWorld.For(host.Engine), view);

        var quad = Assert.Single(queue.Blended);
        var v = queue.Vertices.Slice(quad.FirstVertex, 4);
        // Vertices 0 and 2 are opposite corners, so their difference in x is the full width.
        Assert.Equal(1.5f, v[2].Position.X - v[0].Position.X, 3);
        Assert.Equal(0.75f, v[0].Color.A, 3);
        Assert.Equal(0.5f, v[0].Color.G, 3);
    }
}
