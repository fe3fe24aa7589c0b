/*
 * Exercises breakable props from registration to removal. The fixture wires a PropService to a
 * damageable registry, collision damage, effects and audio, and hooks only Props.Tick into frames
 * of 0.02 s. A hit merely marks the prop; the next tick swaps the healthy model for its pieces,
 * plays the sound and drops the prop from ActiveProps. Tests therefore fetch the prop before
 * stepping and judge the outcome from the view, the audio sources and the scene's root objects.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Props;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Testing;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Units;

public class PropTests
{
    private sealed class Field : IDisposable
    {
        public Field()
        {
            Host = new TestHost(frameDelta: 0.02f);
            Scene = Host.CreateScene("BattleScene");
            Registry = new DamageableMapperService();
            CollisionDamage = new CollisionDamageService(Registry, new CollisionDamageConfig());
            Effects = new VisualEffectsService(new CommonVisualEffectsConfig());
            // One clip fills all the library's slots, since the tests look at which sources are
            // busy and where, not at what they play.
            var quiet = new AudioData(new AudioClip("quiet", new float[100], 1000));
            Audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), new GenericAudioLibrary(quiet, quiet, quiet, quiet, quiet, quiet)), new PrefixedLoggerFactory());
            Props = new PropService(Registry, CollisionDamage, Effects, Audio);
            FrameHook.Add(Props.Tick);
        }

        public TestHost Host { get; }

        public Scene Scene { get; }

        public DamageableMapperService Registry { get; }

        public CollisionDamageService CollisionDamage { get; }

        public VisualEffectsService Effects { get; }

        public AudioService Audio { get; }

        public PropService Props { get; }

        public ObjectTemplate Sparks { get; } = EffectTemplates.HitSparks();

        public AudioData Crash { get; } = new(new AudioClip("crash", new float[2000], 1000));

        /// <summary>A crate at the position; quiet removes every push but the hit's own.</summary>
        public PropView Crate(Vector3 at, bool quiet = false)
        {
            var view = EngineObject.Instantiate(PropTemplate.Create(Sparks), at, Quaternion.Identity).GetComponent<PropView>()!;
            view.DestructionSound = Crash;
            // With the crate's own forces at zero, the direction of a piece depends on the hit
            // alone.
            if (quiet)
            {
                view.DestructionForce = Vector3.Zero;
                view.DestructionTorque = Vector3.Zero;
                view.DestructionRandomForce = Vector3.Zero;
                view.ExplosionForce = 0f;
            }

            return view;
        }

        /// <summary>
        /// Works only while the prop is active: once a tick has broken it, Single finds nothing and
        /// throws.
        /// </summary>
        public Prop PropOf(PropView view) => Props.ActiveProps.Single(p => ReferenceEquals(p.View, view));

        /// <summary>
        /// Counts only active objects at the scene's root, so pooled or parented effects are left
        /// out.
        /// </summary>
        public int LiveSparks() => Scene.GetRootObjects().Count(o => o.Name == EffectTemplates.HitSparksName && o.ActiveSelf);

        public void Dispose() => Host.Dispose();
    }

    private static DamageInfo Hit(Vector3 at, float damage = 10f) => new() { Damage = damage, WorldPosition = at };

    [Fact]
    public void A_hit_of_0_damage_breaks_the_prop_at_the_next_tick()
    {
        using var field = new Field();
        var view = field.Crate(new Vector3(2f, 0f, 0f));
        field.Props.InitializeProps([view]);
        Assert.True(view.HealthyRoot!.ActiveSelf);
        Assert.False(view.BrokenRoot!.ActiveSelf);
        Assert.True(field.Registry.TryGetDamageable(view.HealthyColliders[0], out var found));
        var prop = field.PropOf(view);
        Assert.Same(prop, found);

        // Being hit is what breaks a prop, not the amount, so even 0 damage marks it.
        prop.TakeDamage(Hit(new Vector3(2f, 0.5f, -0.5f), damage: 0f));
        Assert.True(prop.ShouldBeDestroyed);
        field.Host.Step();

        Assert.Empty(field.Props.ActiveProps);
        Assert.False(view.HealthyRoot.ActiveSelf);
        Assert.True(view.BrokenRoot.ActiveSelf);
        Assert.All(view.BrokenRigidbodies, b => Assert.False(b.IsKinematic));
        // The colliders must leave the registry with the break, or later hits would still find a
        // prop that is gone.
        Assert.False(field.Registry.TryGetDamageable(view.HealthyColliders[0], out _));
        Assert.Equal(new Vector3(2f, 0f, 0f), field.Audio.Wrappers[0].AudioSource.Transform.Position);
        Assert.True(field.Audio.Wrappers[0].IsBusy);
        Assert.Equal(1, field.LiveSparks());
    }

    [Fact]
    public void Two_hits_in_one_frame_spawn_two_effects_and_break_the_prop_once_away_from_the_second_point()
    {
        using var field = new Field();
        var view = field.Crate(Vector3.Zero, quiet: true);
        field.Props.InitializeProps([view]);
        var prop = field.PropOf(view);
        // The two points lie on different sides, at -X and at +Z, so the pieces' direction tells
        // which hit was used.
        prop.TakeDamage(Hit(new Vector3(-3f, 0.5f, 0f)));
        prop.TakeDamage(Hit(new Vector3(0f, 0.5f, 3f)));
        field.Host.Step();

        Assert.Equal(2, field.LiveSparks());
        // Each hit spawns its own effect, but the break happens once and plays one sound.
        Assert.Single(field.Audio.Wrappers, w => w.IsBusy);
        foreach (var piece in view.BrokenRigidbodies)
        {
            var away = piece.Transform.Position - new Vector3(0f, 0.5f, 3f);
            // Y is dropped from both vectors so that vertical motion cannot decide the sign.
            Assert.True(Vector3.Dot(piece.LinearVelocity with { Y = 0f }, away with { Y = 0f }) > 0f, piece.Name);
            Assert.True(piece.LinearVelocity.Z < 0f, piece.Name);
        }
    }

    /// <summary>
    /// The expected strengths match 5 divided by the distance, with distances under 0.5 counted as
    /// 0.5: 5 / 2 = 2.5 and 5 / 5 = 1, while 0.2 gives 10 just as 0.5 does.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 10f)]
    [InlineData(0.5f, 10f)]
    [InlineData(2f, 2.5f)]
    [InlineData(5f, 1f)]
    public void A_pieces_damage_impulse_points_away_from_the_hit(float distance, float strength)
    {
        using var field = new Field();
        var view = field.Crate(Vector3.Zero);
        field.Props.InitializeProps([view]);
        var prop = field.PropOf(view);
        var hit = new Vector3(1f, 1f, 1f);
        prop.TakeDamage(Hit(hit));

        var impulse = prop.DamageImpulseAt(hit + new Vector3(0f, distance, 0f));
        Assert.Equal(0f, impulse.X, 5);
        Assert.Equal(strength, impulse.Y, 4);
        // At the hit point itself there is no direction to push in, so the result is zero and not
        // NaN.
        Assert.Equal(Vector3.Zero, prop.DamageImpulseAt(hit));
    }

    [Fact]
    public void A_hit_exactly_at_the_origin_still_pushes_the_pieces()
    {
        using var field = new Field();
        var view = field.Crate(Vector3.Zero);
        field.Props.InitializeProps([view]);
        var prop = field.PropOf(view);
        // Before a hit the impulse is zero. The origin equals a default vector, so a hit there
        // must not be mistaken for no hit at all.
        Assert.Equal(Vector3.Zero, prop.DamageImpulseAt(new Vector3(2f, 0f, 0f)));

        prop.TakeDamage(Hit(Vector3.Zero));
        Assert.Equal(new Vector3(2.5f, 0f, 0f), prop.DamageImpulseAt(new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void The_pieces_shrink_after_two_seconds_and_the_prop_is_gone_at_2_3_s()
    {
        using var field = new Field();
        var view = field.Crate(Vector3.Zero);
        field.Props.InitializeProps([view]);
        field.PropOf(view).TakeDamage(Hit(Vector3.Zero));
        field.Host.Step();
        // With the step before it this is 1.92 s after the break, still short of the 2 s at which
        // shrinking starts.
        field.Host.StepSeconds(1.9f);
        Assert.All(view.BrokenRigidbodies, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        // Now at 2.17 s the pieces are part way through shrinking; the next 0.2 s pass the 2.3 s
        // limit.
        field.Host.StepSeconds(0.25f);
        Assert.True(view.IsAlive());
        Assert.True(view.BrokenRigidbodies[0].Transform.LocalScale.X < 1f);
        field.Host.StepSeconds(0.2f);
        Assert.False(view.IsAlive());
    }

    [Fact]
    public void A_prop_without_pieces_hides_its_model_and_is_never_destroyed()
    {
        using var field = new Field();
        var view = field.Crate(Vector3.Zero);
        // With no pieces there is nothing to shrink, so the removal that would come at 2.3 s must
        // not happen even after 4 s.
        view.BrokenRigidbodies = [];
        field.Props.InitializeProps([view]);
        field.PropOf(view).TakeDamage(Hit(Vector3.One));
        field.Host.StepSeconds(4f);

        Assert.True(view.IsAlive());
        Assert.False(view.HealthyRoot!.ActiveSelf);
    }

    [Fact]
    public void Props_hit_in_one_frame_break_last_made_first_and_the_end_of_battle_destroys_the_untouched()
    {
        using var field = new Field();
        var views = Enumerable.Range(0, 4).Select(i => field.Crate(new Vector3(i * 3f, 0f, 0f))).ToArray();
        // Null entries are skipped, and a null list in the next call adds nothing, so four props
        // remain.
        field.Props.InitializeProps([views[0], null, views[1], views[2], views[3]]);
        field.Props.InitializeProps(null);
        Assert.Equal(4, field.Props.ActiveProps.Count);
        for (int i = 0; i < 3; i++)
        {
            field.PropOf(views[i]).TakeDamage(Hit(views[i].Transform.Position));
        }

        field.Host.Step();
        // Each break takes the next audio source, so the sources' positions record the order of
        // breaking: 2, 1, 0.
        Assert.Equal(
            [views[2].Transform.Position, views[1].Transform.Position, views[0].Transform.Position],
            field.Audio.Wrappers.Take(3).Select(w => w.AudioSource.Transform.Position));

        var untouched = field.Props.ActiveProps.Single();
        // Disposal removes only props that are still active. The broken ones have left that list
        // and finish their own shrink, so views[0] is still alive one frame later.
        field.Props.Dispose();
        field.Host.Step();
        Assert.False(views[3].IsAlive());
        Assert.False(field.Registry.TryGetColliders(untouched, out _));
        Assert.True(views[0].IsAlive());
    }

    [Fact]
    public void A_falling_prop_deals_collision_damage_gated_on_its_whole_models_body()
    {
        using var field = new Field();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0.5f, 0f);
        target.AddComponent<BoxCollider>();
        // Kinematic, so the falling crate cannot knock the target out of its path.
        target.AddComponent<Rigidbody>().IsKinematic = true;
        var character = new RecordingDamageable("character");
        // Nothing in the test calls TakeDamage on this recorder, so whatever it holds came from
        // the collision.
        field.Registry.Register(character, target.Transform);

        var view = field.Crate(new Vector3(0f, 3f, 0f));
        var body = view.HealthyRoot!.AddComponent<Rigidbody>();
        body.Mass = 10f;
        view.EnableCollisionDamage = true;
        // The body and the collision flag are set beforehand, because this call hands the prop to
        // the service.
        field.Props.InitializeProps([view]);
        field.Host.StepSeconds(3f);

        Assert.NotEmpty(character.Hits);
        Assert.InRange(view.HealthyRoot.Transform.Position.Y, 0.4f, 0.6f);
    }
}
