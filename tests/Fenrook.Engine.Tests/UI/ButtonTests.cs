/*
 * Checks a button's clicks as seen by code that listens for them or awaits them. Each test builds
 * its own host and canvas through UiFixture, centres a 200 × 100 button on it and drives it by
 * tapping the middle of the screen. Two of the awaitable tests also read the listener count, since
 * a wait has to take its listener away whether it completes or is cancelled.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void The_awaitable_click_completes_on_the_next_click_only()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var button = UiFixture.Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();

        var wait = button.WaitForClickAsync(CancellationToken.None);
        // Three frames without input must leave the wait open, so it is the tap that ends it and
        // not the passing of time.
        host.Step(3);
        Assert.False(wait.IsCompleted);

        host.Tap(Centre);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(0, button.ListenerCount);
    }

    [Fact]
    public void The_awaitable_click_ends_cancelled_with_its_token_and_leaves_no_listener()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var button = UiFixture.Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        using var cts = new CancellationTokenSource();

        var wait = button.WaitForClickAsync(cts.Token);
        cts.Cancel();
        host.Step();

        Assert.True(wait.IsCanceled);
        Assert.Equal(0, button.ListenerCount);
        // No step follows this call, so the returned task has to be cancelled already when it
        // comes back.
        Assert.True(button.WaitForClickAsync(cts.Token).IsCanceled, "an already cancelled token ends the wait at once");
    }

    [Fact]
    public void The_awaitable_click_ignores_clicks_while_the_button_is_not_interactable()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var button = UiFixture.Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        button.Interactable = false;

        var wait = button.WaitForClickAsync(CancellationToken.None);
        host.Tap(Centre);
        Assert.False(wait.IsCompleted);

        button.Interactable = true;
        // The same wait is still pending here: the refused tap neither ended it nor dropped it.
        host.Tap(Centre);
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var button = UiFixture.Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        button.AddListener(() => calls.Add("first"));
        button.AddListener(() => throw new InvalidOperationException("boom"));
        // A named local function, because the same listener has to be handed over again for
        // removal; a second lambda with the same body would not be equal to the first.
        void Third() => calls.Add("third");
        button.AddListener(Third);

        host.Tap(Centre);
        Assert.True(button.RemoveListener(Third));
        host.Tap(Centre);

        // The first tap adds "first" and "third"; the second, with Third removed, adds only
        // "first". The throwing listener sits between them and runs on both taps, hence two logged
        // exceptions.
        Assert.Equal(["first", "third", "first"], calls);
        Assert.Equal(2, host.Log.Count(LogSink.Exception));
    }
}
