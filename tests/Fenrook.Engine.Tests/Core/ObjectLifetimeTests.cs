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
        EngineObject.DontDestroyOnLoad(kept!);
        host.Scenes.Unload(op.Scene);

        Assert.True(kept.IsAlive());
        Assert.False(plain.IsAlive());
        Assert.Same(host.Scenes.KeptScene, kept!.Scene);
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

        var prototypeLid = template.Root.Transform.GetChild(0).SceneObject.GetComponent<Recorder>()!;
        Assert.Empty(prototypeLid.Journal);

        var a = EngineObject.Instantiate(prototypeLid);
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        var b = EngineObject.Instantiate(template, parent);

        Assert.Equal(3, builds);
        Assert.NotSame(prototypeLid, a);
        Assert.Equal(["lid.Awake", "lid.OnEnable"], a.Journal);
        Assert.Equal("Crate", b.Name);
        Assert.Equal(new Vector3(5f, 1f, 0f), b.Transform.Position);
        Assert.Empty(prototypeLid.Journal);
    }

    [Fact]
    public void Instantiate_at_a_pose_sets_it_before_awake()
    {
        using var host = new TestHost();
        host.CreateScene();
        var template = new ObjectTemplate("Probe", "probe-guid", () => new SceneObject("Probe", typeof(PoseProbe)));
        var obj = EngineObject.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.GetComponent<PoseProbe>()!.PositionAtAwake);
    }

    [Fact]
    public void Is_alive_is_false_for_null_and_destroyed_references()
    {
        SceneObject? none = null;
        Assert.False(none.IsAlive());
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        Assert.True(obj.IsAlive());
        EngineObject.DestroyImmediate(obj);
        Assert.False(obj.IsAlive());
    }

    private sealed class KillInUpdate : Component
    {
        public SceneObject? Target { get; set; }

        public bool SawAliveAfterDestroy { get; private set; }

        protected internal override void Update()
        {
            if (Target is null)
            {
                return;
            }

            Destroy(Target);
            SawAliveAfterDestroy = Target.IsAlive();
            Target = null;
        }
    }

    private sealed class PoseProbe : Component
    {
        public Vector3 PositionAtAwake { get; private set; }

        protected internal override void Awake() => PositionAtAwake = Transform.Position;
    }
}
