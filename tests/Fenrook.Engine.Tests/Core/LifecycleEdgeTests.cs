/*
 * Covers lifecycle changes made while the engine is in the middle of calling components, such as a
 * callback that adds, removes, deactivates, destroys or unloads something. The helper components
 * at the end each make one such change, and Recorders placed next to them show which callbacks
 * still arrive. Several tests add components to an inactive object first, which delays Awake and
 * OnEnable until SetActive(true) and leaves time to set flags and journals. Other tests cover
 * which scene is active and moves between scenes.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

public class LifecycleEdgeTests
{
    [Fact]
    public void A_component_added_in_awake_runs_its_whole_lifecycle()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        var adder = obj.AddComponent<AddsRecorderInAwake>();
        // Awake runs inside AddComponent, so Added is already set when that call returns.
        var added = adder.Added!;
        host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], added.Journal.Where(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Deactivating_from_on_enable_leaves_the_object_off_and_reactivation_enables_again()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        // Being inactive holds back all callbacks, so the three components can share one journal
        // before the first entry is written.
        obj.SetActive(false);
        var journal = new List<string>();
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        var off = obj.AddComponent<DeactivatesOnFirstEnable>();
        off.Journal = journal;
        var after = obj.AddComponent<Recorder>();
        after.Tag = "a";
        after.Journal = journal;

        obj.SetActive(true);
        Assert.False(obj.ActiveSelf);
        // r wakes and is enabled, then off is enabled and deactivates the object from inside that
        // call. Both enabled components get OnDisable at once, and the activation stops before it
        // reaches the third, which has not even had Awake.
        Assert.Equal(["r.Awake", "r.OnEnable", "off.OnEnable", "r.OnDisable", "off.OnDisable"], journal);
        Assert.False(after.IsActiveAndEnabled);

        journal.Clear();
        host.Step();
        Assert.Empty(journal);
        obj.SetActive(true);
        // This time off leaves the object on. The first two are only enabled again, while the
        // third gets the Awake it missed.
        Assert.Equal(["r.OnEnable", "off.OnEnable", "a.Awake", "a.OnEnable"], journal);
    }

    [Fact]
    public void Moving_under_a_parent_in_a_scene_not_yet_activated_pauses_the_object_until_activation()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Recorder>();
        SceneObject? holder = null;
        host.Scenes.Register("Next", _ => holder = new SceneObject("holder"));
        // The builder has run, so holder exists, but its scene is not live yet.
        var op = host.Scenes.LoadScene("Next", activateOnLoad: false);

        // Reparenting also carries the object into the holder's scene. That scene is not active,
        // so the Recorder is disabled, and its outstanding Start waits until a frame after
        // activation.
        obj.Transform.SetParent(holder!.Transform);
        Assert.Same(op.Scene, obj.Scene);
        Assert.Equal("r.OnDisable", r.Journal[^1]);
        host.Step();
        Assert.DoesNotContain("r.Start", r.Journal);

        op.Activate();
        Assert.Equal("r.OnEnable", r.Journal[^1]);
        host.Step();
        Assert.Contains("r.Start", r.Journal);
        host.Scenes.Unload(op.Scene);
        // The object now belongs to the unloaded scene and dies with it, although it was created
        // in another.
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Destroying_immediately_during_update_skips_the_victims_update_and_keeps_the_walk()
    {
        using var host = new TestHost();
        host.CreateScene();
        var journal = new List<string>();
        var killer = new SceneObject("k").AddComponent<KillsImmediatelyInUpdate>();
        // Created between the killer and the bystander. The killer's Update comes first and
        // removes the victim before its turn, and that removal must not make the walk skip the
        // bystander.
        var victim = new SceneObject("v").AddComponent<Recorder>();
        victim.Tag = "v";
        victim.Journal = journal;
        var bystander = new SceneObject("b").AddComponent<Recorder>();
        bystander.Tag = "b";
        bystander.Journal = journal;
        killer.Target = victim.SceneObject;
        host.Step();
        Assert.DoesNotContain("v.Update", journal);
        Assert.Contains("b.Update", journal);
        Assert.Contains("b.LateUpdate", journal);
    }

    [Fact]
    public void Unloading_the_active_scene_makes_another_loaded_scene_active()
    {
        using var host = new TestHost();
        var a = host.CreateScene("A");
        var b = host.CreateScene("B");
        Assert.Same(b, host.Scenes.ActiveScene);
        host.Scenes.Unload(b);
        Assert.Same(a, host.Scenes.ActiveScene);
        host.Scenes.Unload(a);
        // With no other scene loaded, the kept scene takes over, so there is still an active
        // scene.
        Assert.Same(host.Scenes.KeptScene, host.Scenes.ActiveScene);
    }

    [Fact]
    public void Moving_an_object_into_an_unloaded_scene_fails_and_leaves_it_where_it_was()
    {
        using var host = new TestHost();
        var a = host.CreateScene("A");
        var b = host.CreateScene("B");
        // Creating B made it the active scene; without this line the object would start in B and
        // be gone before the move is tried.
        host.Scenes.SetActiveScene(a);
        var obj = new SceneObject("o");
        host.Scenes.Unload(b);

        Assert.Throws<InvalidOperationException>(() => host.Scenes.MoveToScene(obj, b));
        Assert.Same(a, obj.Scene);
        // Checks the root list as well as the Scene property, since a move that failed halfway
        // could leave the two in disagreement.
        Assert.Contains(obj, a.GetRootObjects());
    }

    [Fact]
    public void Unloading_a_scene_from_update_of_one_of_its_objects_ends_the_frame_cleanly()
    {
        using var host = new TestHost();
        var scene = host.CreateScene("Doomed");
        var unloader = new SceneObject("u").AddComponent<UnloadsOwnSceneInUpdate>();
        // Belongs to the same scene and comes after the unloader, so it is destroyed before its
        // own Update is due.
        var later = new SceneObject("l").AddComponent<Recorder>();
        host.Step();
        Assert.False(unloader.IsAlive());
        Assert.False(later.IsAlive());
        Assert.DoesNotContain("r.Update", later.Journal);
        Assert.True(scene.IsUnloaded);
        // One more frame, to show that the loop can still run after a scene vanished in the middle
        // of a walk.
        host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_that_removes_itself_on_activation_does_not_hide_the_next_one(bool inAwake)
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var quitter = obj.AddComponent<RemovesItself>();
        // Has to be set before activation, which is when the callbacks read it. True removes the
        // component in Awake, false in OnEnable.
        quitter.InAwake = inAwake;
        var next = obj.AddComponent<Recorder>();

        obj.SetActive(true);

        Assert.False(quitter.IsAlive());
        Assert.Equal(["r.Awake", "r.OnEnable"], next.Journal);
        obj.SetActive(false);
        // The object still knows the second component after the first left the list, so
        // deactivation reaches it too.
        Assert.Equal("r.OnDisable", next.Journal[^1]);
    }

    [Fact]
    public void A_component_that_removes_itself_on_disable_does_not_hide_the_next_one()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var quitter = obj.AddComponent<RemovesItself>();
        // Also turns off the removal in OnEnable, so the component survives activation and goes at
        // the first OnDisable.
        quitter.OnDisableToo = true;
        var next = obj.AddComponent<Recorder>();
        obj.SetActive(true);

        obj.SetActive(false);

        Assert.False(quitter.IsAlive());
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], next.Journal);
        obj.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"], next.Journal);
    }

    [Fact]
    public void A_child_that_destroys_itself_on_enable_does_not_hide_its_next_sibling()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var first = new SceneObject("first");
        first.Transform.SetParent(parent.Transform);
        // The parent is inactive, so this OnEnable waits for the activation below and destroys the
        // first child while the parent's children are being activated. The second child moves up a
        // place and must not be passed over.
        first.AddComponent<DestroysObjectOnEnable>();
        var second = new SceneObject("second");
        second.Transform.SetParent(parent.Transform);
        var r = second.AddComponent<Recorder>();

        parent.SetActive(true);

        Assert.False(first.IsAlive());
        Assert.Equal(["r.Awake", "r.OnEnable"], r.Journal);
        Assert.True(r.IsActiveAndEnabled);
    }

    private sealed class AddsRecorderInAwake : Component
    {
        public Recorder? Added { get; private set; }

        protected internal override void Awake() => Added = SceneObject.AddComponent<Recorder>();
    }

    private sealed class DeactivatesOnFirstEnable : Component
    {
        /// <summary>
        /// Limits the deactivation to the first OnEnable; otherwise the object could not be
        /// switched on again.
        /// </summary>
        private bool _done;

        public List<string> Journal { get; set; } = [];

        protected internal override void OnEnable()
        {
            Journal.Add("off.OnEnable");
            if (!_done)
            {
                _done = true;
                SceneObject.SetActive(false);
            }
        }

        protected internal override void OnDisable() => Journal.Add("off.OnDisable");
    }

    private sealed class KillsImmediatelyInUpdate : Component
    {
        public SceneObject? Target { get; set; }

        protected internal override void Update()
        {
            DestroyImmediate(Target);
            Target = null;
        }
    }

    private sealed class UnloadsOwnSceneInUpdate : Component
    {
        /// <summary>
        /// Destroys this component's own scene, itself included, while its Update is still on the
        /// call stack.
        /// </summary>
        protected internal override void Update() => SceneObject.Engine!.Scenes.Unload(SceneObject.Scene!);
    }

    /// <summary>
    /// Removes itself in Awake if InAwake is set, in OnDisable if OnDisableToo is set, and in
    /// OnEnable if neither is. The tests set at most one of the flags.
    /// </summary>
    private sealed class RemovesItself : Component
    {
        public bool InAwake { get; set; }

        public bool OnDisableToo { get; set; }

        protected internal override void Awake()
        {
            if (InAwake)
            {
                DestroyImmediate(this);
            }
        }

        protected internal override void OnEnable()
        {
            if (!InAwake && !OnDisableToo)
            {
                DestroyImmediate(this);
            }
        }

        protected internal override void OnDisable()
        {
            if (OnDisableToo)
            {
                DestroyImmediate(this);
            }
        }
    }

    private sealed class DestroysObjectOnEnable : Component
    {
        protected internal override void OnEnable() => DestroyImmediate(SceneObject);
    }
}
