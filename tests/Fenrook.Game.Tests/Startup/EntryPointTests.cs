/*
 * Checks how the application entry point behaves when its start is cancelled, when the battle
 * fails to load and when a battle's end triggers a restart; the last test covers the events
 * service alone. The others build an EntryPointRig, set its frame counts, call StartAsync and step
 * the host. The start is not awaited, since it only moves on when the test steps a frame. What
 * happened is read from the scene service's ordered Calls and the log.
 */
using Fenrook.Engine;
using Fenrook.RootScope;

namespace Fenrook.Game.Tests.Startup;

public sealed class EntryPointTests
{
    [Fact]
    public void Cancelled_when_the_app_analytics_start_returns_the_parallel_three_never_start_yet_attribution_and_loading_start_follow()
    {
        using var rig = new EntryPointRig();
        rig.Firebase.InitFrames = 3;
        using var cts = new CancellationTokenSource();
        var start = rig.EntryPoint.StartAsync(cts.Token);
        rig.Host.Step();
        // Falls within the three frames of the app-analytics start, which then runs to its end
        // regardless.
        cts.Cancel();
        rig.Host.Step(5);

        // Cancelling ends the start without an error. The scene load is not even asked for, which
        // is why no loading_end appears.
        Assert.True(start.IsCompletedSuccessfully);
        Assert.True(rig.Logged("[StubFirebaseService] Initialized"));
        Assert.False(rig.Logged("[StubFacebookService]"));
        Assert.False(rig.Logged("[StubByteBrewService] Initialized"));
        Assert.False(rig.Logged("[StubLumenoAnalyticsService] Initialized"));
        Assert.True(rig.Logged("[StubAdjustService] Initialized"));
        Assert.True(rig.Logged("[StubFirebaseService] loading_start"));
        Assert.False(rig.Logged("[StubFirebaseService] loading_end"));
        Assert.Empty(rig.Scenes.Calls);
        Assert.False(rig.Lobby.ActiveSelf);
    }

    [Fact]
    public void Cancelled_during_the_battle_load_still_sends_loading_end_when_the_load_returns()
    {
        using var rig = new EntryPointRig();
        rig.Scenes.LoadFrames = 5;
        using var cts = new CancellationTokenSource();
        var start = rig.EntryPoint.StartAsync(cts.Token);
        // After two frames the load is still inside its five, so the cancel hits it midway.
        rig.Host.Step(2);
        Assert.True(rig.Lobby.ActiveSelf);
        cts.Cancel();
        rig.Host.Step(3);

        Assert.True(start.IsCompletedSuccessfully);
        // A stopped load returns normally, so the start-up carries on to loading_end.
        Assert.Equal(["Load", "Load stopped"], rig.Scenes.Calls);
        Assert.True(rig.Logged("[StubFirebaseService] loading_end"));
    }

    [Fact]
    public void A_load_that_fails_ends_the_start_up_without_loading_end()
    {
        using var rig = new EntryPointRig();
        rig.Scenes.LoadFrames = 1;
        rig.Scenes.FailLoad = true;
        var start = rig.EntryPoint.StartAsync(CancellationToken.None);
        rig.Host.Step(3);

        // The load's exception reaches the start's task and skips what would follow.
        Assert.True(start.IsFaulted);
        Assert.True(rig.Logged("[StubFirebaseService] loading_start"));
        Assert.False(rig.Logged("[StubFirebaseService] loading_end"));
    }

    [Fact]
    public void A_scope_destroyed_while_a_restart_unloads_does_not_load_the_battle_again()
    {
        using var rig = new EntryPointRig();
        rig.Scenes.UnloadFrames = 2;
        _ = rig.EntryPoint.StartAsync(CancellationToken.None);
        rig.Host.Step();
        Assert.Equal(["Load", "Loaded"], rig.Scenes.Calls);

        rig.Events.InvokeBattleEnded();
        Assert.Equal("Unload", rig.Scenes.Calls[^1]); // begun before the raiser regains control
        // The unload still has its two frames to wait. It finishes, but no second "Load" may come
        // after it.
        EngineObject.DestroyImmediate(rig.Scope.SceneObject);
        rig.Host.Step(4);

        Assert.Equal(["Load", "Loaded", "Unload", "Unloaded"], rig.Scenes.Calls);
        Assert.Empty(rig.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void A_restart_loads_again_and_disposing_the_entry_point_stops_listening()
    {
        using var rig = new EntryPointRig();
        _ = rig.EntryPoint.StartAsync(CancellationToken.None);
        rig.Host.Step();
        rig.Events.InvokeBattleEnded();
        rig.Host.Step();
        Assert.Equal(["Load", "Loaded", "Unload", "Unloaded", "Load", "Loaded"], rig.Scenes.Calls);

        rig.EntryPoint.Dispose();
        rig.Events.InvokeBattleEnded();
        rig.Host.Step();
        // A handler still attached would have added a seventh entry, "Unload", as soon as the
        // event was raised.
        Assert.Equal(6, rig.Scenes.Calls.Count);
    }

    [Fact]
    public void A_battle_ended_raised_while_a_restart_runs_adds_no_second_unload_or_load()
    {
        using var rig = new EntryPointRig();
        rig.Scenes.UnloadFrames = 2;
        rig.Scenes.LoadFrames = 2;
        _ = rig.EntryPoint.StartAsync(CancellationToken.None);
        rig.Host.Step(3);
        // Drops the first load's entries, so the final list holds restarts only.
        rig.Scenes.Calls.Clear();

        // A restart asked for from inside the battle; the old battle's cancelled run raises again on its way out.
        rig.Events.InvokeBattleEnded();
        rig.Events.InvokeBattleEnded();
        rig.Host.Step();
        rig.Events.InvokeBattleEnded();
        rig.Host.Step(3);
        // Four frames have passed since the restart began, two for the unload and two for the
        // load, so it is over and this raise starts the second round in the list.
        rig.Events.InvokeBattleEnded();
        rig.Host.Step(6);
        Assert.Equal(["Unload", "Unloaded", "Load", "Loaded", "Unload", "Unloaded", "Load", "Loaded"], rig.Scenes.Calls);
    }

    [Fact]
    public void Battle_ended_reaches_its_handlers_in_subscription_order_and_without_any_does_nothing()
    {
        var events = new ApplicationEventsService();
        // With no handler attached, raising must simply return.
        events.InvokeBattleEnded();
        var order = new List<int>();
        void First() => order.Add(1);
        void Second() => order.Add(2);
        events.BattleEnded += First;
        events.BattleEnded += Second;
        events.InvokeBattleEnded();
        events.BattleEnded -= First;
        events.InvokeBattleEnded();
        // The raise with both handlers adds 1 and 2; the one after First is removed adds the last
        // 2.
        Assert.Equal([1, 2, 2], order);
    }
}
