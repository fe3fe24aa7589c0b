/*
 * Checks on which frame an awaitable made from a tween completes. Each test builds a TestHost with
 * frames of 0.1 s and a scene to hold its objects, then steps the frames by hand. The awaitable's
 * status is read between steps instead of being awaited, so a completion that comes one frame
 * early or late is seen.
 */
using Fenrook.Engine;
using Fenrook.Extensions;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class TweenAwaitTests
{
    [Fact]
    public void Completes_on_the_frame_after_the_tween_completes()
    {
        using var host = new TestHost(frameDelta: 0.1f);
        host.CreateScene();
        var target = new SceneObject("Badge").Transform;
        var tween = target.TweenLocalPositionX(0f, 0.3f);
        var awaited = tween.ToAwaitable();
        Assert.False(awaited.IsCompleted);

        // Three frames of 0.1 s fill the 0.3 s tween, yet the wait ends only on the fourth.
        host.Step(3);
        Assert.True(tween.IsComplete);
        Assert.False(awaited.IsCompleted);
        host.Step(1);
        Assert.True(awaited.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_tween_killed_before_completes_at_once_and_one_killed_while_waiting_on_the_next_frame()
    {
        using var host = new TestHost(frameDelta: 0.1f);
        host.CreateScene();
        var target = new SceneObject("Card").Transform;

        var killed = target.TweenScale(0f, 1f);
        killed.Kill();
        // No frame is stepped here, so a tween that is already dead must give a finished
        // awaitable.
        Assert.True(killed.ToAwaitable().IsCompletedSuccessfully);

        var running = target.TweenScale(2f, 1f);
        var awaited = running.ToAwaitable();
        host.Step(2);
        running.Kill();
        Assert.False(awaited.IsCompleted);
        host.Step(1);
        Assert.True(awaited.IsCompletedSuccessfully);
    }

    [Fact]
    public void Endless_loops_keep_the_awaitable_waiting_until_the_tween_is_killed()
    {
        using var host = new TestHost(frameDelta: 0.1f);
        host.CreateScene();
        var tween = new SceneObject("Spinner").Transform.TweenLocalRotation(new System.Numerics.Vector3(0f, 90f, 0f), 0.2f).SetLoops(-1);
        var awaited = tween.ToAwaitable();
        // Fifty frames are 5 s, or 25 runs of the 0.2 s tween.
        host.Step(50);
        Assert.False(awaited.IsCompleted);
        Tweens.Kill(tween.Target!);
        host.Step(1);
        Assert.True(awaited.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_the_wait_quietly()
    {
        using var host = new TestHost(frameDelta: 0.1f);
        host.CreateScene();
        var view = new SceneObject("View");
        var awaited = view.Transform.TweenScale(0f, 0.5f).SetEase(Ease.InCirc).ToAwaitable();
        host.Step(1);
        EngineObject.Destroy(view);
        // Only 0.4 s have passed in all, less than the tween's 0.5 s, so the wait can't have ended
        // by the tween running out.
        host.Step(3);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Empty(host.Log.Lines(LogSink.Exception));
    }
}
