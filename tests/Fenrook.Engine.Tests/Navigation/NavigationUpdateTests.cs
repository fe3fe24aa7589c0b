/*
 * Checks asynchronous updates of a navigation surface: when inputs are taken, when results are
 * applied, and what cancellation or a newer build does to a running update. A test builds flat
 * ground, changes the height function, starts the update inside a main-thread scope and then steps
 * the host until the task ends, because results are applied while frames run. The corner count of
 * one fixed path shows which surface is in force: two corners mean flat ground, more mean the
 * crater.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Engine.Tests.Tasks;

namespace Fenrook.Engine.Tests.Navigation;

public class NavigationUpdateTests
{
    /// <summary>
    /// The line between these points runs through the crater's centre, so a crater in the surface
    /// must bend the path.
    /// </summary>
    private static readonly Vector3 From = new(0f, 0f, -10f);
    private static readonly Vector3 To = new(0f, 0f, 10f);

    /// <summary>
    /// Changes only the height function; the surface keeps its old shape until a build or update
    /// reads it. The rim's slope is 2·3/5 = 1.2, about 50 degrees.
    /// </summary>
    private static void Crater(NavigationScene scene) =>
        scene.Ground.Height = (x, z) => TestGround.Crater(x, z, Vector2.Zero, 5f, 3f);

    [Fact]
    public void Update_after_a_crater_changes_the_path_once_applied_on_the_main_thread()
    {
        using var scene = new NavigationScene();
        scene.Surface.BuildNavigation();
        Assert.Equal(2, scene.Path(From, To).Corners.Count);
        Crater(scene);

        Task update;
        using (scene.Host.EnterMainThread())
        {
            update = scene.Surface.UpdateNavigationAsync().AsTask();
        }

        // The inputs are taken at the call: a later change of the ground is not in this update.
        scene.Ground.Height = static (_, _) => 0f;
        scene.StepUntilDone(update);

        Assert.True(update.IsCompletedSuccessfully);
        Assert.False(scene.Surface.IsUpdating);
        var path = scene.Path(From, To);
        Assert.Equal(NavigationPathStatus.Complete, path.Status);
        // The ground is flat again by now, so a bent path proves that the update used the heights
        // from the time of the call.
        Assert.True(path.Corners.Count > 2);
        NavigationScene.Walk(path, p => Assert.True(new Vector2(p.X, p.Z).Length() >= 5f, $"{p} is in the crater"));
    }

    [Fact]
    public void Cancelled_update_ends_cancelled_and_keeps_the_old_surface()
    {
        using var scene = new NavigationScene();
        scene.Surface.BuildNavigation();
        Crater(scene);
        using var cts = new CancellationTokenSource();

        Task update;
        using (scene.Host.EnterMainThread())
        {
            // The token is cancelled before the call, so the update must end without reading the
            // ground.
            cts.Cancel();
            update = scene.Surface.UpdateNavigationAsync(cts.Token).AsTask();
        }

        scene.StepUntilDone(update);

        Assert.True(update.IsCanceled);
        // The one copy is from BuildNavigation; the cancelled update added none.
        Assert.Equal(1, scene.Ground.Copies);
        Assert.Equal(2, scene.Path(From, To).Corners.Count);
    }

    [Fact]
    public void Update_cancelled_while_it_runs_applies_nothing()
    {
        using var scene = new NavigationScene();
        scene.Surface.BuildNavigation();
        Crater(scene);
        using var cts = new CancellationTokenSource();

        Task update;
        using (scene.Host.EnterMainThread())
        {
            update = scene.Surface.UpdateNavigationAsync(cts.Token).AsTask();
            cts.Cancel();
        }

        scene.StepUntilDone(update);
        // Extra frames give a result that arrives late the chance to be applied, so that the check
        // below would notice it.
        scene.Host.Step(3);

        // The worker may finish before the cancellation is seen, so both endings are valid. Only a
        // cancelled update has to leave the old surface in place.
        Assert.True(update.IsCanceled || update.IsCompletedSuccessfully);
        if (update.IsCanceled)
        {
            Assert.Equal(2, scene.Path(From, To).Corners.Count);
        }
    }

    [Fact]
    public void Full_build_supersedes_an_update_still_running()
    {
        using var scene = new NavigationScene();
        scene.Surface.BuildNavigation();
        Crater(scene);

        Task update;
        using (scene.Host.EnterMainThread())
        {
            update = scene.Surface.UpdateNavigationAsync().AsTask();
        }

        // An update that has already ended leaves nothing to supersede, and the test then passes
        // without further checks.
        if (!update.IsCompleted)
        {
            scene.Ground.Height = static (_, _) => 0f;
            scene.Surface.BuildNavigation();
            scene.StepUntilDone(update);

            // A superseded update ends successfully, not cancelled, yet its crater must not
            // replace the newer flat build.
            Assert.True(update.IsCompletedSuccessfully);
            Assert.Equal(2, scene.Path(From, To).Corners.Count);
        }
    }

    [Fact]
    public void Of_two_updates_the_later_one_is_applied_whichever_ends_first()
    {
        using var scene = new NavigationScene();
        scene.Surface.BuildNavigation();

        Task first;
        Task second;
        using (scene.Host.EnterMainThread())
        {
            // The two updates take different heights, crater first and flat second, so the final
            // path tells which one was applied last.
            Crater(scene);
            first = scene.Surface.UpdateNavigationAsync().AsTask();
            scene.Ground.Height = static (_, _) => 0f;
            second = scene.Surface.UpdateNavigationAsync().AsTask();
        }

        scene.StepUntilDone(Task.WhenAll(first, second));

        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.Equal(2, scene.Path(From, To).Corners.Count);
    }
}
