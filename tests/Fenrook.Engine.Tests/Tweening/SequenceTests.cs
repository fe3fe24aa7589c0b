/*
 * Tests how a sequence lays tweens, intervals and callbacks on one timeline and plays them. A test
 * builds the sequence with chained calls, steps a TweenHost, mostly in 0.1 s frames, and compares
 * captured local variables with values worked out from the timeline. The cases cover placement,
 * easing and looping of the whole, nesting, and how kills and destroyed targets spread between a
 * sequence and its members. Building must be finished before the first step, after which a
 * sequence refuses additions.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// The outer ease bends the playhead, not the member's value. At frame 2 the progress is 1 -
    /// 0.75³ = 0.578, or 0.4625 s on the timeline; less the 0.3 s interval that is 0.1625 s into
    /// the member, so width is 90.25. The member thus starts moving before 0.3 s of real time has
    /// passed.
    /// </summary>
    [Fact]
    public void An_interval_under_a_whole_sequence_ease_is_bent_with_the_rest()
    {
        using var h = new TweenHost();
        float width = 100f;
        var sequence = Tweens.Sequence()
            .AppendInterval(0.3f)
            .Append(Tweens.To(() => width, w => width = w, 70f, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.OutCubic);
        Assert.Equal(0.8f, sequence.Duration, 1e-6);

        for (int frame = 1; frame <= 8; frame++)
        {
            h.Step();
            double p = 1 - System.Math.Pow(1 - (frame * 0.1 / 0.8), 3);
            // Clamping holds the width at 100 while the bent playhead is still in the interval, as
            // at frame 1, where it stands at only 0.264 s.
            double local = System.Math.Clamp((p * 0.8) - 0.3, 0, 0.5);
            double expected = 100 - (30 * local / 0.5);
            Assert.True(System.Math.Abs(expected - width) < 1e-3, $"frame {frame}: expected {expected}, saw {width}");
        }

        Assert.Equal(70f, width);
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// Members take their start value when their turn comes. The second scale tween is made while
    /// the scale is zero, yet halfway through it the scale is 1.05, between 1.1 and 1, so it
    /// started from where the first one ended.
    /// </summary>
    [Fact]
    public void Appended_tweens_run_one_after_the_other_from_where_the_previous_ended()
    {
        using var h = new TweenHost();
        h.Transform.LocalScale = Vector3.Zero;
        bool done = false;
        Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(h.Transform.TweenScale(1.1f, 0.5f).SetEase(Ease.Linear))
            .Append(h.Transform.TweenScale(1f, 0.2f).SetEase(Ease.Linear))
            .OnComplete(() => done = true);

        // At 0.2 s the interval has just run out; the two scale tweens then end at 0.7 s and 0.9
        // s.
        h.Step(2);
        Assert.Equal(0f, h.Transform.LocalScale.X, 1e-5);
        h.Step(5);
        Assert.Equal(1.1f, h.Transform.LocalScale.X, 1e-4);
        h.Step(1);
        Assert.Equal(1.05f, h.Transform.LocalScale.X, 1e-4);
        Assert.False(done);
        h.Step(1);
        Assert.Equal(1f, h.Transform.LocalScale.X, 1e-5);
        Assert.True(done);
    }

    /// <summary>
    /// A joined tween shares the start of the last appended one, so the length is the longer of the
    /// two, 0.4 s, and not their sum. At 0.2 s the short one is finished and the long one is
    /// halfway.
    /// </summary>
    [Fact]
    public void Joined_tweens_run_together_with_the_last_appended()
    {
        using var h = new TweenHost();
        float a = 0f, b = 0f;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.4f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear));
        Assert.Equal(0.4f, s.Duration, 1e-6);
        h.Step(2);
        Assert.Equal(0.5f, a, 1e-4);
        Assert.Equal(1f, b, 1e-4);
    }

    /// <summary>
    /// The callbacks sit at 0, 0.05 and 0.25 s and the end at 0.5 s. InsertCallback takes a time on
    /// the timeline, so "early" fires second although it was added last. Checking the whole list
    /// after each batch of steps also catches repeats.
    /// </summary>
    [Fact]
    public void Callbacks_fire_once_when_the_timeline_reaches_them()
    {
        using var h = new TweenHost();
        var calls = new List<string>();
        Tweens.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add("middle"))
            .AppendInterval(0.25f)
            .InsertCallback(0.05f, () => calls.Add("early"))
            .OnComplete(() => calls.Add("complete"));

        h.Step(1);
        Assert.Equal(["start", "early"], calls);
        h.Step(2);
        Assert.Equal(["start", "early", "middle"], calls);
        h.Step(3);
        Assert.Equal(["start", "early", "middle", "complete"], calls);
    }

    /// <summary>
    /// A single 0.3 s frame crosses the whole first member. It must still get its end value and its
    /// completion call, and the remaining 0.2 s carries over to put the second member halfway
    /// through its 0.4 s.
    /// </summary>
    [Fact]
    public void A_frame_that_jumps_past_a_member_still_finishes_it()
    {
        using var h = new TweenHost(frameDelta: 0.3f);
        float a = 0f, b = 0f;
        bool aDone = false;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() => aDone = true))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.4f).SetEase(Ease.Linear));
        h.Step(1);
        Assert.Equal(1f, a);
        Assert.True(aDone);
        Assert.Equal(0.5f, b, 1e-4);
    }

    /// <summary>
    /// One loop lasts 0.25 s with the callback at 0.2 s, so the callback is passed at 0.2 and again
    /// at 0.45 s. The reading at 0.3 s shows the member rewound: 0.05 of 0.2 s gives 0.25.
    /// </summary>
    [Fact]
    public void Restart_loops_rewind_members_and_fire_callbacks_again()
    {
        using var h = new TweenHost();
        float value = 0f;
        int calls = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .AppendInterval(0.05f)
            .SetLoops(2);
        h.Step(2);
        Assert.Equal(1f, value, 1e-4);
        h.Step(1); // 0.3: 0.05 into the second loop
        Assert.Equal(0.25f, value, 1e-3);
        h.Step(3);
        Assert.Equal(2, calls);
        Assert.Equal(1f, value, 1e-4);
        Assert.True(s.IsComplete);
    }

    /// <summary>
    /// The second loop runs from the end back to the start: at 0.5 s the playhead is 0.1 s into the
    /// return, which puts the value at 0.75, and at 0.8 s it is back at 0.
    /// </summary>
    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards()
    {
        using var h = new TweenHost();
        float value = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.4f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        h.Step(4);
        Assert.Equal(1f, value, 1e-4);
        h.Step(1);
        Assert.Equal(0.75f, value, 1e-3);
        h.Step(3);
        Assert.Equal(0f, value, 1e-4);
    }

    [Fact]
    public void Killing_a_sequence_keeps_its_values_and_killing_a_member_kills_the_sequence()
    {
        using var h = new TweenHost();
        float value = 0f;
        var member = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        var s = Tweens.Sequence().Append(member).SetTarget(h.Transform);
        // Taken before the kill to show that a member's own task is released too when the member
        // is stopped inside a sequence.
        var memberTask = member.AsTask();
        h.Step(3);
        member.Kill();
        Assert.False(s.IsActive);
        Assert.False(member.IsActive);
        Assert.True(memberTask.IsCompleted);
        h.Step(3);
        // Three steps had been played before the kill, and the three after it add nothing.
        Assert.Equal(0.3f, value, 1e-4);
        Assert.False(s.IsComplete);
    }

    [Fact]
    public void A_sequence_is_killed_by_its_target()
    {
        using var h = new TweenHost();
        float alpha = 0f;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => alpha, a => alpha = a, 1f, 0.5f))
            .AppendInterval(1f)
            .Append(Tweens.To(() => alpha, a => alpha = a, 0f, 0.5f))
            .SetTarget(h.Object);
        h.Step(2);
        // The count is 1 because only the sequence carries this target; its members are plain
        // value tweens without one and are not counted separately.
        Assert.Equal(1, Tweens.Kill(h.Object));
        Assert.False(s.IsActive);
    }

    /// <summary>
    /// The sequence itself has no target here. The destroyed object is known only through the scale
    /// member, which is 0.1 s into its run, and that alone must end the whole without a completion
    /// call or a logged error.
    /// </summary>
    [Fact]
    public void A_member_whose_target_is_destroyed_ends_the_sequence_quietly()
    {
        using var h = new TweenHost();
        bool done = false;
        var s = Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(h.Transform.TweenScale(2f, 0.5f))
            .OnComplete(() => done = true);
        h.Step(3);
        EngineObject.Destroy(h.Object);
        h.Step(10);
        Assert.False(s.IsActive);
        Assert.False(done);
        Assert.DoesNotContain(h.Host.Log.Entries, e => e.Sink is LogSink.Error or LogSink.Exception);
    }

    /// <summary>
    /// The inner sequence counts as one member of 0.1 + 0.2 s, making the outer one 0.5 s long. At
    /// 0.4 s the inner timeline stands at 0.2 s, which is 0.1 s past its interval, so b is halfway.
    /// </summary>
    [Fact]
    public void Sequences_nest()
    {
        using var h = new TweenHost();
        float a = 0f, b = 0f;
        var inner = Tweens.Sequence()
            .AppendInterval(0.1f)
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Append(inner);
        Assert.Equal(0.5f, outer.Duration, 1e-6);
        h.Step(4);
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 1e-4);
        h.Step(1);
        Assert.Equal(1f, b, 1e-4);
        Assert.True(inner.IsComplete);
        Assert.True(outer.IsComplete);
    }

    /// <summary>
    /// Append starts at the latest end on the timeline, not after the last appended member: the
    /// inserted tween occupies 0.1 to 0.4 s, so the next runs from 0.4 to 0.6 s.
    /// </summary>
    [Fact]
    public void Append_goes_after_inserted_members_too()
    {
        using var h = new TweenHost();
        float a = 0f, b = 0f;
        var s = Tweens.Sequence()
            .Insert(0.1f, Tweens.To(() => a, v => a = v, 1f, 0.3f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear));
        Assert.Equal(0.6f, s.Duration, 1e-6);
        h.Step(4);
        Assert.Equal(1f, a, 1e-4);
        Assert.Equal(0f, b);
        h.Step(1);
        Assert.Equal(0.5f, b, 1e-4);
    }

    /// <summary>
    /// Prepending shifts members already placed: the tween moves from 0 to 0.2 s, so at 0.3 s it is
    /// halfway.
    /// </summary>
    [Fact]
    public void Prepended_intervals_move_everything_later()
    {
        using var h = new TweenHost();
        float value = 0f;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.Linear))
            .PrependInterval(0.2f);
        Assert.Equal(0.4f, s.Duration, 1e-6);
        h.Step(3);
        Assert.Equal(0.5f, value, 1e-4);
    }

    [Fact]
    public void Members_that_cannot_join_are_refused()
    {
        using var h = new TweenHost();
        float value = 0f;
        // Endless loops give a tween no finite length, so nothing could be placed after it.
        var endless = Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(endless));

        // One step is enough to start this tween, and from then on it can no longer be handed to a
        // sequence.
        var running = Tweens.To(() => value, v => value = v, 1f, 1f);
        h.Step(1);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(running));

        // A tween belongs to one sequence at most. Once it is a member its timing is fixed as
        // well, so a later SetDelay is refused, and a sequence cannot contain itself.
        var member = Tweens.To(() => value, v => value = v, 1f, 1f);
        var s = Tweens.Sequence().Append(member);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(member));
        Assert.Throws<InvalidOperationException>(() => member.SetDelay(1f));
        Assert.Throws<ArgumentException>(() => s.Append(s));

        // The first step starts the sequence and closes it to further building.
        h.Step(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    /// <summary>
    /// Joining takes the tween off the manager's own list, which leaves the sequence as the single
    /// active entry. Run independently the member would be finished at 0.2 s; here its value is
    /// still 0 then, and 0.5 at 0.3 s.
    /// </summary>
    [Fact]
    public void A_member_is_run_by_its_sequence_only()
    {
        using var h = new TweenHost();
        float value = 0f;
        var member = Tweens.To(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.Linear);
        Tweens.Sequence().AppendInterval(0.2f).Append(member);
        Assert.Equal(1, h.Manager.ActiveCount);
        h.Step(2);
        Assert.Equal(0f, value);
        Assert.True(member.IsActive);
        h.Step(1);
        Assert.Equal(0.5f, value, 1e-4);
    }
}
