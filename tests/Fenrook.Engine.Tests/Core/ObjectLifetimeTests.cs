/*
 * Tests how objects are made, copied from templates and destroyed, and which scene they belong to.
 * Destroy waits for the end of the frame or for a delay, while DestroyImmediate acts at once, and
 * IsAlive reports the result of either. An ObjectTemplate runs its builder once for a prototype
 * that stays dormant and again for each instance. An instance is put together aside, placed, and
 * only then woken, which PoseProbe checks by noting its position and counting its Awake calls.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

public class ObjectLifetimeTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_cancels_the_destroy_token()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Recorder>();
        // Taken while the component is alive, so that the check after the step looks at a token
        // handed out before the destruction.
        var token = r.DestroyCancellationToken;
        var killer = new SceneObject("k").AddComponent<KillInUpdate>();
        killer.Target = obj;

        host.Step();

        Assert.False(obj.IsAlive());
        Assert.False(r.IsAlive());
        Assert.True(token.IsCancellationRequested);
        // The victim still ran its Update of the frame in which it was destroyed.
        Assert.Contains("r.Update", r.Journal);
        Assert.True(killer.SawAliveAfterDestroy);
        Assert.Equal("r.OnDestroy", r.Journal[^1]);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_component_alone_leaves_the_object()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var other = new SceneObject("o");
        var comp = other.AddComponent<Recorder>();

        EngineObject.Destroy(parent);
        // Passing the component instead of its object removes just that component.
        EngineObject.Destroy(comp);
        host.Step();

        Assert.False(child.IsAlive());
        Assert.True(other.IsAlive());
        Assert.Null(other.GetComponent<Recorder>());
    }

    [Fact]
    public void A_delayed_destroy_waits_for_scaled_time()
    {
        using var host = new TestHost(frameDelta: 0.1f);
        host.CreateScene();
        var obj = new SceneObject("o");
        EngineObject.Destroy(obj, 0.5f);
        // Four frames make 0.4 seconds, short of the 0.5 delay, and two more make 0.6. The test
        // avoids checking at five frames, where float rounding could decide the result.
        host.Step(4);
        Assert.True(obj.IsAlive());
        host.Step(2);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Kept_objects_survive_an_unload_others_die_with_their_scene()
    {
        using var host = new TestHost();
        SceneObject? kept = null;
        SceneObject? plain = null;
        host.Scenes.Register("Level", _ =>
        {
            kept = new SceneObject("kept");
            plain = new SceneObject("plain");
        });
        var op = host.Scenes.LoadScene("Level");
        // Moves the object into the kept scene, out of reach of the unload that follows.
        EngineObject.KeepAcrossLoads(kept!);
        host.Scenes.Unload(op.Scene);

        Assert.True(kept.IsAlive());
        Assert.False(plain.IsAlive());
        Assert.Same(host.Scenes.KeptScene, kept!.Scene);
        // A scene can be unloaded only once; a second attempt throws.
        Assert.Throws<InvalidOperationException>(() => host.Scenes.Unload(op.Scene));
    }

    [Fact]
    public void New_objects_go_into_the_active_scene()
    {
        using var host = new TestHost();
        var a = host.CreateScene("A");
        var b = host.CreateScene("B");
        host.Scenes.SetActiveScene(b);
        var obj = new SceneObject("o");
        Assert.Same(b, obj.Scene);
        Assert.NotSame(a, obj.Scene);
    }

    [Fact]
    public void Instantiate_runs_the_builder_again_and_returns_the_matching_component()
    {
        using var host = new TestHost();
        host.CreateScene();
        int builds = 0;
        var template = new ObjectTemplate("Crate", "0d6f4b1e-crate", () =>
        {
            builds++;
            var root = new SceneObject("CrateRoot");
            root.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var lid = new SceneObject("Lid");
            lid.Transform.SetParent(root.Transform, false);
            lid.AddComponent<Recorder>().Tag = "lid";
            return root;
        });

        // Reading Root makes the template build its prototype, the first of the three builds
        // counted below. The prototype never goes live, so its journal stays empty.
        var prototypeLid = template.Root.Transform.GetChild(0).SceneObject.GetComponent<Recorder>()!;
        Assert.Empty(prototypeLid.Journal);

        // Given a component of the prototype, Instantiate builds a whole new crate and returns the
        // component at the matching place in it.
        var a = EngineObject.Instantiate(prototypeLid);
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        var b = EngineObject.Instantiate(template, parent);

        // One build for the prototype and one for each of the two instances.
        Assert.Equal(3, builds);
        Assert.NotSame(prototypeLid, a);
        // The entries carry the "lid" tag, so the builder had set it before Awake ran.
        Assert.Equal(["lid.Awake", "lid.OnEnable"], a.Journal);
        // The instance takes the template's name, not the "CrateRoot" given in the builder.
        Assert.Equal("Crate", b.Name);
        // The builder's local (0, 1, 0) is kept under a parent at (5, 0, 0), which gives (5, 1,
        // 0).
        Assert.Equal(new Vector3(5f, 1f, 0f), b.Transform.Position);
        Assert.Empty(prototypeLid.Journal);
    }

    [Fact]
    public void Instantiate_of_a_template_alone_makes_a_live_instance()
    {
        using var host = new TestHost();
        var scene = host.CreateScene();
        var template = new ObjectTemplate("Probe", "probe-alone", () => new SceneObject("Probe", typeof(PoseProbe)));

        SceneObject obj = EngineObject.Instantiate(template);

        Assert.Same(scene, obj.Scene);
        Assert.Equal(1, obj.GetComponent<PoseProbe>()!.Awakes);
    }

    [Fact]
    public void A_template_outlives_the_engine_that_built_its_prototype()
    {
        var template = new ObjectTemplate("Probe", "probe-two-engines", () => new SceneObject("Probe", typeof(PoseProbe)));
        using (var first = new TestHost())
        {
            first.CreateScene();
            // Makes the template build its prototype while the first engine is running, so the
            // prototype is there to outlive it.
            Assert.NotNull(template.GetComponent<PoseProbe>());
        }

        using var second = new TestHost();
        second.CreateScene();
        Assert.True(template.Root.IsAlive());
        Assert.Equal(1, EngineObject.Instantiate(template).GetComponent<PoseProbe>()!.Awakes);
    }

    [Fact]
    public void A_failed_instantiate_leaves_nothing_behind_in_the_staging_scene()
    {
        using var host = new TestHost();
        host.CreateScene();
        var probe = new ObjectTemplate("Probe", "probe-failed", () => new SceneObject("Probe", typeof(PoseProbe)));
        var broken = new ObjectTemplate("Broken", "broken-guid", () =>
        {
            // Leaves an object behind when the builder throws, which the engine has to clear away.
            _ = new SceneObject("half built");
            throw new InvalidOperationException("builder failed");
        });
        // Holds on to the transform of an object destroyed on the next line, to serve as an
        // unusable parent.
        var gone = new SceneObject("gone").Transform;
        EngineObject.DestroyImmediate(gone.SceneObject);

        Assert.Throws<ObjectDisposedException>(() => EngineObject.Instantiate(probe, gone));
        // The cast tells the compiler that null means a parent here.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(broken, (Transform?)null));

        // Covers both failures: the probe refused for its destroyed parent and the half-built
        // object of the broken template.
        Assert.Equal(0, host.Scenes.Staging.RootCount);
    }

    [Fact]
    public void Instantiate_at_a_pose_sets_it_before_awake()
    {
        using var host = new TestHost();
        host.CreateScene();
        var template = new ObjectTemplate("Probe", "probe-guid", () => new SceneObject("Probe", typeof(PoseProbe)));
        var obj = EngineObject.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        // The probe noted this position during Awake; had the pose been applied later, it would
        // have noted the one left by the builder.
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.GetComponent<PoseProbe>()!.PositionAtAwake);
    }

    [Fact]
    public void Is_alive_is_false_for_null_and_destroyed_references()
    {
        SceneObject? none = null;
        // Can be called on null because IsAlive is an extension method, so callers need no null
        // check of their own.
        Assert.False(none.IsAlive());
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        Assert.True(obj.IsAlive());
        EngineObject.DestroyImmediate(obj);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Instances_made_in_a_scene_builder_belong_to_that_scene_and_wait_for_its_activation()
    {
        using var host = new TestHost();
        var menu = host.CreateScene("Menu");
        var template = new ObjectTemplate("Crate", "crate-in-builder", () => new SceneObject("Crate", typeof(Recorder)));
        Recorder? made = null;
        // Runs inside LoadScene, while Menu is still the active scene. The instance must go to the
        // scene being built all the same.
        host.Scenes.Register("Level", _ => made = EngineObject.Instantiate(template).GetComponent<Recorder>());

        var op = host.Scenes.LoadScene("Level", activateOnLoad: false);

        Assert.Same(op.Scene, made!.SceneObject.Scene);
        Assert.Empty(made.Journal);
        op.Activate();
        Assert.Equal(["r.Awake", "r.OnEnable"], made.Journal);
        host.Scenes.Unload(op.Scene);
        Assert.False(made.IsAlive());
        // Nothing of the template or its instance ended up in the scene that was active during the
        // load.
        Assert.Equal(0, menu.RootCount);
    }

    [Fact]
    public void A_template_that_instantiates_another_keeps_the_inner_instance_aside_until_the_outer_goes_live()
    {
        using var host = new TestHost();
        host.CreateScene();
        var wheel = new ObjectTemplate("Wheel", "wheel-guid", () => new SceneObject("Wheel", typeof(PoseProbe)));
        var cart = new ObjectTemplate("Cart", "cart-guid", () =>
        {
            var root = new SceneObject("Cart");
            // Runs while the cart itself is being built. Waking the wheel here would be too early,
            // as neither its offset nor the cart's pose is set.
            var w = EngineObject.Instantiate(wheel);
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            return root;
        });

        var instance = EngineObject.Instantiate(cart, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        var probe = instance.Transform.GetChild(0).SceneObject.GetComponent<PoseProbe>()!;
        Assert.Equal(1, probe.Awakes);
        // The cart at x = 10 plus the wheel's local offset of 1 gives 11, so the wheel woke only
        // after both were in place.
        Assert.Equal(new Vector3(11f, 0f, 0f), probe.PositionAtAwake);
        // The builder also ran for the cart's prototype, and the wheel in that copy must stay
        // asleep.
        Assert.Equal(0, cart.Root.Transform.GetChild(0).SceneObject.GetComponent<PoseProbe>()!.Awakes);
    }

    [Fact]
    public void Destroying_an_object_immediately_from_one_of_its_own_on_destroy_calls_does_not_recurse()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Its OnDestroy asks to destroy the root, which is already being destroyed. If that
        // started a second teardown, the Recorder could log OnDestroy twice.
        child.AddComponent<DestroyRootOnDestroy>();

        EngineObject.Destroy(parent);
        host.Step();

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Single(r.Journal, "r.OnDestroy");
    }

    private sealed class KillInUpdate : Component
    {
        public SceneObject? Target { get; set; }

        public bool SawAliveAfterDestroy { get; private set; }

        protected internal override void Update()
        {
            // Target is cleared after the first kill, so later frames do nothing.
            if (Target is null)
            {
                return;
            }

            Destroy(Target);
            // Read straight after Destroy to record that the object is still alive for the rest of
            // the frame.
            SawAliveAfterDestroy = Target.IsAlive();
            Target = null;
        }
    }

    private sealed class PoseProbe : Component
    {
        public Vector3 PositionAtAwake { get; private set; }

        public int Awakes { get; private set; }

        protected internal override void Awake()
        {
            // A counter rather than a flag, so that a repeated Awake would show as well as a
            // missing one.
            Awakes++;
            PositionAtAwake = Transform.Position;
        }
    }

    private sealed class DestroyRootOnDestroy : Component
    {
        protected internal override void OnDestroy() => DestroyImmediate(Transform.Root.SceneObject);
    }
}
