/*
 * Pins down the order in which a frame calls components and phase hooks, and when callbacks are
 * held back. A Recorder writes each callback into its journal as a tag and a name, such as
 * "r.Update", and the tests step the host and compare the journal. Where a Recorder and the hooks
 * share one list, the list gives their relative order as well.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_components_and_phases_in_the_documented_order()
    {
        // The expected journal holds a single fixed pass, so the test relies on a frame of 0.02
        // producing exactly one.
        using var host = new TestHost(frameDelta: 0.02f);
        host.CreateScene();
        var journal = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            host.Engine.Loop.Add(phase, FrameOrder.Default, new PhaseHook(journal));
        }

        var obj = new SceneObject("o");
        var r = obj.AddComponent<Recorder>();
        // Swapped in only after AddComponent, which has already run Awake and OnEnable; those two
        // went to the old list and are therefore absent below.
        r.Journal = journal;
        host.Step();

        Assert.Equal(
            [
                "r.Start", "Early",
                "r.FixedUpdate", "FixedUpdate", "Simulation", "Contacts",
                "r.Update", "Update", "Animation",
                "r.LateUpdate", "LateUpdate", "Constraints", "EndOfFrame", "Gui", "Render",
            ],
            journal);
    }

    [Fact]
    public void Awake_and_enable_run_when_added_start_runs_before_the_first_update()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], r.Journal);
        host.Step();
        // FixedUpdate is filtered out because the number of fixed passes depends on the frame
        // length, which this test does not set.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], r.Journal.Where(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_callbacks()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var onChild = child.AddComponent<Recorder>();
        var disabled = parent.AddComponent<Recorder>();
        disabled.Tag = "d";
        // Awake and OnEnable ran when the component was added, so disabling it now records
        // OnDisable. It has not started yet, and the step must not start it.
        disabled.Enabled = false;
        host.Step();
        Assert.DoesNotContain(disabled.Journal, s => s.EndsWith("Update", StringComparison.Ordinal) || s.EndsWith(".Start", StringComparison.Ordinal));
        Assert.Equal("d.OnDisable", disabled.Journal[^1]);

        parent.SetActive(false);
        Assert.Contains("r.OnDisable", onChild.Journal);
        Assert.False(child.ActiveInHierarchy);
        onChild.Journal.Clear();
        host.Step(3);
        Assert.Empty(onChild.Journal);

        parent.SetActive(true);
        Assert.Equal(["r.OnEnable"], onChild.Journal);
        host.Step();
        Assert.Contains("r.Update", onChild.Journal);
        // Start ran in the first step, before the parent was switched off, and reactivation does
        // not repeat it.
        Assert.DoesNotContain("r.Start", onChild.Journal);
    }

    [Fact]
    public void Objects_built_in_a_scene_do_not_run_until_it_is_activated()
    {
        using var host = new TestHost();
        Recorder? r = null;
        host.Scenes.Register("Level", _ => r = new SceneObject("o").AddComponent<Recorder>());
        var op = host.Scenes.LoadScene("Level", additive: true, activateOnLoad: false);
        // Done means that the builder has run and r is assigned; its callbacks still wait for
        // Activate.
        Assert.True(op.IsDone);
        Assert.False(op.IsActivated);
        host.Step(2);
        Assert.Empty(r!.Journal);

        op.Activate();
        Assert.Equal(["r.Awake", "r.OnEnable"], r.Journal);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("o");
        // Added ahead of the Recorder, so that r.Update below shows the loop carrying on past the
        // exception.
        obj.AddComponent<Thrower>();
        var r = obj.AddComponent<Recorder>();
        host.Step();
        Assert.Contains("r.Update", r.Journal);
        Assert.Equal(1, host.Log.Count(LogSink.Exception));
    }

    [Fact]
    public void Quit_reaches_components_before_the_scenes_are_torn_down()
    {
        // No using here, because Dispose is the action under test and its callbacks are read
        // afterwards.
        var host = new TestHost();
        host.CreateScene();
        var r = new SceneObject("o").AddComponent<Recorder>();
        host.Step();
        r.Journal.Clear();
        host.Dispose();
        Assert.Equal(["r.Quit", "r.OnDisable", "r.OnDestroy"], r.Journal);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
