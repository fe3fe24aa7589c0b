/*
 * Tests what the engine refuses while a subtree is being torn down. Small helper components, set
 * up through their properties before the destruction begins, try from OnDisable or OnDestroy to
 * move a sibling out, pull an outside object in or add a component. A refused call throws inside
 * the callback and the engine logs the exception, so the tests look at the log and at where the
 * objects ended up. The last test marks the limit of the rule: an object that is only queued for
 * destruction can still be changed.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

/// <summary>Nothing leaves a subtree while it is being destroyed, and nothing joins it.</summary>
public class DestructionInProgressTests
{
    public enum Escape
    {
        ToSceneRoot,
        UnderLiveObject,
        KeptAcrossLoads,
    }

    /// <summary>
    /// Yields the full product of 3 escapes, 2 ways to destroy and 2 callbacks, 12 cases in all,
    /// and picks up a new Escape value without a change here.
    /// </summary>
    public static TheoryData<Escape, bool, bool> Cases()
    {
        var data = new TheoryData<Escape, bool, bool>();
        foreach (var escape in Enum.GetValues<Escape>())
        {
            foreach (bool immediate in new[] { true, false })
            {
                foreach (bool inDisable in new[] { true, false })
                {
                    data.Add(escape, immediate, inDisable);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_callback_cannot_move_a_sibling_out_of_a_destruction_in_progress(Escape escape, bool immediate, bool inDisable)
    {
        using var host = new TestHost();
        var scene = host.CreateScene();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var mover = new SceneObject("mover");
        mover.Transform.SetParent(root.Transform);
        var sibling = new SceneObject("sibling");
        // Mover and sibling share the doomed root, so the sibling belongs to the destruction even
        // if its own teardown has not begun when the mover's callback runs.
        sibling.Transform.SetParent(root.Transform);
        var siblingRecorder = sibling.AddComponent<Recorder>();
        var move = mover.AddComponent<MovesAnotherOnTeardown>();
        move.Target = sibling;
        move.Escape = escape;
        move.Outside = outside;
        move.InDisable = inDisable;

        if (immediate)
        {
            EngineObject.DestroyImmediate(root);
        }
        else
        {
            EngineObject.Destroy(root);
            // Destroy only queues the root; the teardown and its callbacks happen within this
            // frame.
            host.Step();
        }

        // Proves that the callback got as far as the attempt. The sibling dies with the root
        // anyway, so its destruction alone would say nothing about that.
        Assert.True(move.Tried);
        Assert.True(sibling.IsDestroyed);
        Assert.True(siblingRecorder.IsDestroyed);
        Assert.Contains("r.OnDestroy", siblingRecorder.Journal);
        Assert.DoesNotContain(sibling, scene.GetRootObjects());
        // The kept scene is where KeepAcrossLoads puts an object. The line above covers the escape
        // to the scene root, and the line below the escape under a live object.
        Assert.DoesNotContain(sibling, host.Scenes.KeptScene.GetRootObjects());
        Assert.Equal(0, outside.Transform.ChildCount);
        Assert.Contains(host.Log.Entries, e => e.Exception is InvalidOperationException && e.Message.Contains("being destroyed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_callback_cannot_move_an_outside_object_into_a_destruction_in_progress()
    {
        using var host = new TestHost();
        var scene = host.CreateScene();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var adopt = child.AddComponent<AdoptsOnDestroy>();
        adopt.Outside = outside;

        EngineObject.DestroyImmediate(root);

        Assert.True(child.IsDestroyed);
        Assert.False(outside.IsDestroyed);
        // The refused adoption must leave no trace: the outside object keeps its place as an
        // active root of the scene instead of dying with the child.
        Assert.Null(outside.Transform.Parent);
        Assert.Contains(outside, scene.GetRootObjects());
        Assert.True(outside.ActiveInHierarchy);
    }

    [Fact]
    public void A_callback_cannot_add_a_component_to_an_object_being_destroyed()
    {
        using var host = new TestHost();
        host.CreateScene();
        var root = new SceneObject("root");
        var adder = root.AddComponent<AddsOnDestroy>();

        EngineObject.DestroyImmediate(root);

        Assert.True(adder.Tried);
        // A destroyed object can still be asked for its components, which shows that the refused
        // Recorder was not attached.
        Assert.Empty(root.GetComponents<Recorder>());
        Assert.Contains(host.Log.Entries, e => e.Exception is InvalidOperationException && e.Message.Contains("being destroyed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_whose_destruction_is_only_pending_can_still_move()
    {
        using var host = new TestHost();
        var scene = host.CreateScene();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);

        EngineObject.Destroy(root);
        // Runs between the Destroy call and the frame that carries it out, so the child is already
        // a root of its own when its former parent dies.
        child.Transform.SetParent(null);
        host.Step();

        Assert.True(root.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Contains(child, scene.GetRootObjects());
    }

    private sealed class MovesAnotherOnTeardown : Component
    {
        public SceneObject Target { get; set; } = null!;

        public SceneObject Outside { get; set; } = null!;

        public Escape Escape { get; set; }

        /// <summary>
        /// Selects the one callback that makes the attempt: OnDisable when true, OnDestroy when
        /// false.
        /// </summary>
        public bool InDisable { get; set; }

        public bool Tried { get; private set; }

        protected internal override void OnDisable()
        {
            if (InDisable)
            {
                Move();
            }
        }

        protected internal override void OnDestroy()
        {
            if (!InDisable)
            {
                Move();
            }
        }

        private void Move()
        {
            // Set before the move because the move is expected to throw, and nothing after it
            // would run.
            Tried = true;
            switch (Escape)
            {
                case Escape.ToSceneRoot:
                    Target.Transform.SetParent(null);
                    break;
                case Escape.UnderLiveObject:
                    Target.Transform.SetParent(Outside.Transform);
                    break;
                default:
                    EngineObject.KeepAcrossLoads(Target);
                    break;
            }
        }
    }

    private sealed class AddsOnDestroy : Component
    {
        public bool Tried { get; private set; }

        protected internal override void OnDestroy()
        {
            // Has to come first, since the AddComponent call below is expected to throw.
            Tried = true;
            SceneObject.AddComponent<Recorder>();
        }
    }

    private sealed class AdoptsOnDestroy : Component
    {
        public SceneObject Outside { get; set; } = null!;

        protected internal override void OnDestroy() => Outside.Transform.SetParent(Transform);
    }
}
