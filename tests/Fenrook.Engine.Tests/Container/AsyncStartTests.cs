/*
 * Checks when a scope runs the asynchronous starts of its entry points and how it treats their
 * failure or cancellation. A scope added to a running scene builds its entry points at once, but
 * StartAsync waits for the next frame, so each test registers its fakes first and then steps the
 * host. Results are read from the recorder or from the host's log, where a failure appears as an
 * EntryPointException.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Container;

public sealed class AsyncStartTests
{
    [Fact]
    public void Destroying_the_scopes_object_cancels_the_token_its_start_got()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b => b.RegisterEntryPoint<WaitingStart>().AsSelf());
        var start = scope.Container!.Resolve<WaitingStart>();
        host.Step();
        // A default token cannot be cancelled, so this proves that StartAsync ran and was handed a
        // real one.
        Assert.True(start.Token.CanBeCanceled);
        Assert.False(start.Token.IsCancellationRequested);

        EngineObject.Destroy(scope.SceneObject);
        host.Step();

        Assert.True(start.Token.IsCancellationRequested);
        // Cancellation by the start's own scope is a normal end and is not logged.
        Assert.Equal(0, host.Log.Count(LogSink.Exception));
    }

    [Fact]
    public void Starts_begin_in_registration_order_after_every_initialise()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<BattleEntry>();
            b.RegisterEntryPoint<AppEntry>();
        });

        host.Step();

        // AppEntry is registered second, yet its Initialize comes before the start of BattleEntry.
        // Constructor lines are filtered out because only the order of the calls matters here.
        Assert.Equal(["AppEntry.Initialize", "BattleEntry.StartAsync", "AppEntry.StartAsync"], recorder.Lines.Where(l => !l.EndsWith(".ctor", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scope_ended_before_the_next_frame_never_starts()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<BattleEntry>();
        });

        // The entry point has been built by now but its start is still pending, and ending the
        // scope must drop it.
        scope.Dispose();
        host.Step();

        Assert.Empty(recorder.Matching("StartAsync"));
    }

    [Theory]
    [InlineData(typeof(FailingStart), "start broke")]
    [InlineData(typeof(ThrowingStart), "start threw")]
    public void A_failed_start_is_logged_with_its_type_and_the_next_start_still_runs(Type failing, string message)
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        // The type is known only at run time, so the generic method is closed by reflection.
        var register = typeof(IContainerBuilder).GetMethod(nameof(IContainerBuilder.RegisterEntryPoint))!.MakeGenericMethod(failing);
        Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            // Invoke needs a value for each parameter, so the lifetime is passed explicitly.
            register.Invoke(b, [Lifetime.Singleton]);
            b.RegisterEntryPoint<BattleEntry>();
        });

        host.Step();

        // BattleEntry is registered after the failing start, so its line shows that the failure
        // did not stop the rest.
        Assert.Single(recorder.Matching("BattleEntry.StartAsync"));
        var logged = Assert.Single(host.Log.Entries, e => e.Sink == LogSink.Exception);
        var failure = Assert.IsType<EntryPointException>(logged.Exception);
        Assert.Equal(failing, failure.EntryPointType);
        Assert.Equal("StartAsync", failure.Call);
        Assert.Equal(message, failure.InnerException!.Message);
    }

    [Fact]
    public void A_start_cancelled_by_anything_but_its_scope_is_a_failure()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        Scopes.Add(b => b.RegisterEntryPoint<CancelledStart>());

        host.Step();

        var logged = Assert.Single(host.Log.Entries, e => e.Sink == LogSink.Exception);
        // The task was cancelled by a token that is not the scope's, so it is wrapped and logged
        // like other failures.
        Assert.IsType<TaskCanceledException>(logged.Exception!.InnerException);
    }

    [Fact]
    public void A_start_that_fails_later_is_logged_when_it_fails()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var gate = new TaskCompletionSource();
        // Registered as an instance under the interface, so it is started without
        // RegisterEntryPoint.
        Scopes.Add(b => b.RegisterInstance(new LateFailingStart(gate.Task)).As<IAsyncStartable>());
        host.Step();
        Assert.Equal(0, host.Log.Count(LogSink.Exception));

        // The source was created without RunContinuationsAsynchronously, so continuations can run
        // inside this call. No step follows, and the entry must already be in the log.
        gate.SetException(new InvalidOperationException("late"));

        var logged = Assert.Single(host.Log.Entries, e => e.Sink == LogSink.Exception);
        Assert.Contains("LateFailingStart.StartAsync failed: late", logged.Message, StringComparison.Ordinal);
    }

    private sealed class LateFailingStart(Task gate) : IAsyncStartable
    {
        public Task StartAsync(CancellationToken cancellation) => gate;
    }
}
