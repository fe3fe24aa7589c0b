/*
 * Checks that AppEvent passes the engine's pause and quit notifications on as its own events. Each
 * test creates a host and a scene, adds the component to a scene object and steps the host once
 * before notifying. Application.SetPaused drives the pause event, and disposing the host drives
 * the quit event. That is why the tests concerned with quitting dispose the host by hand instead
 * of with a using declaration.
 */
using Fenrook.Engine;
using Fenrook.Testing;
using Lumeno.Client.Core.EventHandling;
using PauseHandler = Lumeno.Client.Core.EventHandling.EventHandler<Lumeno.Client.Core.EventHandling.AppEvent, bool>;

namespace Lumeno.Client.Core.Tests.EventHandling;

public sealed class AppEventTests
{
    [Fact]
    public void Pause_then_resume_raises_the_pause_event_twice()
    {
        using var host = new TestHost();
        host.CreateScene();
        var appEvent = new SceneObject("events").AddComponent<AppEvent>();
        var seen = new List<(AppEvent Sender, bool Paused)>();
        appEvent.PauseStateChanged += (sender, paused) => seen.Add((sender, paused));
        host.Step();

        host.Engine.Application.SetPaused(true);
        host.Engine.Application.SetPaused(false);

        // The tuples compare the sender as well, so the event has to name the component itself as
        // its source.
        Assert.Equal([(appEvent, true), (appEvent, false)], seen);
    }

    [Fact]
    public void Quit_raises_the_quit_event_with_empty_arguments()
    {
        var host = new TestHost();
        host.CreateScene();
        var appEvent = new SceneObject("events").AddComponent<AppEvent>();
        var seen = new List<(AppEvent Sender, EventArgs Args)>();
        appEvent.Quit += (sender, args) => seen.Add((sender, args));
        host.Step();

        // Disposal is the action under test here and must come before the assertion, because it is
        // what raises Quit.
        host.Dispose();

        // EventArgs has no value equality, so this holds just for the shared EventArgs.Empty
        // instance.
        Assert.Equal([(appEvent, EventArgs.Empty)], seen);
    }

    [Fact]
    public void Without_handlers_notifications_do_nothing()
    {
        var host = new TestHost();
        host.CreateScene();
        new SceneObject("events").AddComponent<AppEvent>();
        host.Step();

        host.Engine.Application.SetPaused(true);
        // The log is fetched before disposal but read after it, so messages written during
        // shutdown count as well.
        var log = host.Log;
        host.Dispose();

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribed_ones_do_not_run()
    {
        using var host = new TestHost();
        host.CreateScene();
        var appEvent = new SceneObject("events").AddComponent<AppEvent>();
        var calls = new List<string>();
        PauseHandler first = (_, _) => calls.Add("first");
        PauseHandler second = (_, _) => calls.Add("second");
        PauseHandler removed = (_, _) => calls.Add("removed");
        appEvent.PauseStateChanged += first;
        appEvent.PauseStateChanged += removed;
        appEvent.PauseStateChanged += second;
        // A second subscription of the same delegate adds another call, which is why "first" ends
        // the expected list too.
        appEvent.PauseStateChanged += first;
        appEvent.PauseStateChanged -= removed;
        // This lambda is a new delegate that equals none of the subscribed ones, so removing it
        // changes nothing and does not throw.
        appEvent.PauseStateChanged -= (_, _) => calls.Add("never subscribed");
        host.Step();

        host.Engine.Application.SetPaused(true);

        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void A_handler_error_leaves_the_notification()
    {
        using var host = new TestHost();
        host.CreateScene();
        var appEvent = new SceneObject("events").AddComponent<AppEvent>();
        var later = false;
        // The failing handler is subscribed first, because a multicast call stops at the first
        // exception and only handlers behind it can show that.
        appEvent.PauseStateChanged += (_, _) => throw new InvalidOperationException("handler failed");
        appEvent.PauseStateChanged += (_, _) => later = true;
        host.Step();

        host.Engine.Application.SetPaused(true);

        // The engine logs what a component lets out; the handlers after the failing one do not run.
        Assert.False(later);
        Assert.Contains(host.Log.Entries, e => e.Sink == LogSink.Exception && e.Exception is InvalidOperationException);
    }
}
