/*
 * Checks when, and on which thread, an await on the engine's frame waits comes back. The tests
 * build a TestHost and make its main-thread context current; those that wait then start the wait
 * and advance frames by hand with Step. What the async part recorded, or the state of its task, is
 * compared with the expected schedule. The context must be entered before the first await, since
 * the await captures it for the continuation. Frames count from 0, so the last frame run by
 * Step(n) on a new host is n - 1.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class FramePhaseResumeTests
{
    /// <summary>
    /// Filled from the enum itself, so a phase added to FramePhase is covered by both theories
    /// without an edit here.
    /// </summary>
    public static TheoryData<FramePhase> AllPhases => [.. Enum.GetValues<FramePhase>()];

    [Theory]
    [MemberData(nameof(AllPhases))]
    public void Yield_resumes_in_the_phase_it_asked_for_on_the_main_thread(FramePhase phase)
    {
        // FixedUpdate is among the phases tried, so the single Step must contain a fixed step. The
        // fixed test below shows 0.05 giving 10 of them in 4 frames.
        using var host = new TestHost(0.05f);
        using var onMain = host.EnterMainThread();
        var resumed = ResumePoint.After(host.Engine, () => FrameTask.Yield(phase));
        host.Step();

        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Equal(phase, resumed.Result.Phase);
        Assert.Equal(Environment.CurrentManagedThreadId, resumed.Result.Thread);
        Assert.True(resumed.Result.InFrame);
    }

    [Theory]
    [MemberData(nameof(AllPhases))]
    public void NextFrame_resumes_in_the_phase_of_the_following_frame(FramePhase phase)
    {
        using var host = new TestHost(0.05f);
        using var onMain = host.EnterMainThread();
        var resumed = ResumePoint.After(host.Engine, async () =>
        {
            // Waking in Early of frame 0 leaves the later phases of that frame still to come.
            // NextFrame must skip them: for LateUpdate it resumes in frame 1, where Yield would
            // resume in frame 0.
            await FrameTask.Yield(FramePhase.Early);
            await FrameTask.NextFrame(phase);
        });
        host.Step(2);

        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Equal(phase, resumed.Result.Phase);
        Assert.Equal(1, resumed.Result.Frame);
    }

    [Fact]
    public void Yield_for_the_running_phase_waits_for_the_next_frame()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var frames = new List<int>();
        var run = RunAsync();
        // The first wait is made before frame 0 and ends in it. The next two are made while their
        // phase is running, so they move on to frames 1 and 2; the fourth frame is spare.
        host.Step(4);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal([0, 1, 2], frames);

        async Task RunAsync()
        {
            for (int i = 0; i < 3; i++)
            {
                await FrameTask.Yield();
                frames.Add(host.Time.FrameCount);
            }
        }
    }

    [Fact]
    public void Yield_for_a_later_phase_resumes_in_the_same_frame()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var points = new List<ResumePoint>();
        var run = RunAsync();
        host.Step();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(
            [(FramePhase.Early, 0), (FramePhase.Update, 0), (FramePhase.LateUpdate, 0), (FramePhase.EndOfFrame, 0)],
            points.Select(p => (p.Phase, p.Frame)));

        async Task RunAsync()
        {
            // The phases must stay in running order: each is still ahead when it is asked for, so
            // four waits fit in one Step. A phase that had already run would push the rest into
            // frame 1.
            foreach (var phase in new[] { FramePhase.Early, FramePhase.Update, FramePhase.LateUpdate, FramePhase.EndOfFrame })
            {
                await FrameTask.Yield(phase);
                points.Add(ResumePoint.Here(host.Engine));
            }
        }
    }

    [Fact]
    public void Yield_from_a_component_update_resumes_in_the_next_frame_update()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        host.CreateScene();
        var probe = new SceneObject("Probe").AddComponent<YieldingProbe>();
        host.Step(3);

        // Started from Update in frame 0.
        Assert.Equal([1, 2], probe.Resumed.Select(p => p.Frame));
        Assert.All(probe.Resumed, p => Assert.Equal(FramePhase.Update, p.Phase));
    }

    [Fact]
    public void Fixed_yield_resumes_once_per_fixed_step()
    {
        using var host = new TestHost(0.05f);
        using var onMain = host.EnterMainThread();
        var steps = new List<long>();
        using var cts = new CancellationTokenSource();
        var run = RunAsync();
        // Four frames of 0.05 make 0.2 of game time and 10 fixed steps, so some frames run
        // several. The count read on waking already includes the running step, hence 1 to 10 and
        // not 0 to 9.
        host.Step(4);
        Assert.Equal(10, host.Time.FixedStepCount);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), steps);

        cts.Cancel();
        // By the end of this frame the pending wait has ended as cancelled. The await throws
        // before Add, so the list stays at 10.
        host.Step();
        Assert.True(run.IsCanceled);
        Assert.Equal(10, steps.Count);

        async Task RunAsync()
        {
            while (true)
            {
                await FrameTask.Yield(FramePhase.FixedUpdate, cts.Token);
                steps.Add(host.Time.FixedStepCount);
            }
        }
    }

    [Fact]
    public void Waits_of_one_phase_resume_in_the_order_they_were_made()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var order = new List<int>();
        // Select is lazy, so ToArray is what starts the runs, one after another. Index order is
        // therefore the order in which the waits are made.
        var runs = Enumerable.Range(0, 5).Select(i => ResumeAsync(i)).ToArray();
        host.Step();
        Assert.Equal([0, 1, 2, 3, 4], order);

        async Task ResumeAsync(int index)
        {
            await FrameTask.Delay(0f);
            order.Add(index);
        }
    }

    [Fact]
    public void WaitUntil_completes_at_once_when_the_condition_already_holds()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        // No frame is stepped here, so the condition has to be tested inside the call itself.
        Assert.True(FrameTask.WaitUntil(() => true).IsCompletedSuccessfully);
        Assert.True(FrameTask.WaitWhile(() => false).IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntil_completes_in_the_first_run_of_its_phase_where_the_condition_holds()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        bool open = false;
        var resumed = ResumePoint.After(host.Engine, () => FrameTask.WaitUntil(() => open, FramePhase.LateUpdate));
        host.Step(3);
        Assert.False(resumed.IsCompleted);

        // Frames 0 to 2 found the condition false. The hook opens it in Update of frame 3, and
        // LateUpdate of that same frame is the first to see it.
        PhaseAction.Add(host.Engine, FramePhase.Update, () => open = true);
        host.Step();
        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Equal((FramePhase.LateUpdate, 3), (resumed.Result.Phase, resumed.Result.Frame));
    }

    [Fact]
    public void WaitWhile_ends_when_the_condition_turns_false()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        int count = 0;
        // The call tests the condition once, making count 1. Two frames bring it to 3, still below
        // 4, and the third makes it 4 and ends the wait.
        var wait = FrameTask.WaitWhile(() => ++count < 4).AsTask();
        host.Step(2);
        Assert.False(wait.IsCompleted);
        host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_condition_that_throws_fails_the_wait()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        bool armed = false;
        // The call already tests the condition once, so it must not throw yet. Arming it
        // afterwards makes the throw happen inside a frame, where it has to end up in the task and
        // not escape from Step.
        var wait = FrameTask.WaitUntil(() => armed ? throw new InvalidOperationException("broken") : false).AsTask();
        armed = true;
        host.Step();
        Assert.True(wait.IsFaulted);
        Assert.Equal("broken", wait.Exception!.InnerException!.Message);
    }

    [Fact]
    public void Awaiting_a_frame_task_twice_is_refused()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var yield = FrameTask.Yield();
        // ValueTask is a struct, so the method gets a copy, but both copies stand for the same
        // wait. The first await uses it up, and reading the result again throws.
        var run = AwaitAsync(yield);
        host.Step();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Throws<InvalidOperationException>(() => yield.GetAwaiter().GetResult());

        static async Task AwaitAsync(ValueTask task) => await task;
    }

    [Fact]
    public void Unknown_phase_is_rejected()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        // C# casts an int to an enum without a range check. The exception must come from the call
        // itself, as nothing awaits the returned task.
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTask.Yield((FramePhase)99));
    }

    private sealed class YieldingProbe : Component
    {
        private bool _started;

        public List<ResumePoint> Resumed { get; } = [];

        protected internal override void Update()
        {
            if (!_started)
            {
                // Update runs again in later frames; without the flag a further loop would start
                // there and add its own entries to Resumed.
                _started = true;
                LoopAsync().Forget();
            }
        }

        private async Task LoopAsync()
        {
            while (true)
            {
                // Cancelling this token is what ends the loop, by making the await throw.
                await FrameTask.Yield(DestroyCancellationToken);
                Resumed.Add(ResumePoint.Here(GameEngine.Current!));
            }
        }
    }
}
