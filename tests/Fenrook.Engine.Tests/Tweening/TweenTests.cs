/*
 * Tests single tweens from creation to their end: values over time, delays, loops, time scale,
 * frame phases, killing, failures and tasks. Each test makes tweens on a TweenHost, whose steps
 * last 0.1 s, and reads the result from a transform, a material or a captured variable. Most use
 * linear easing so that the expected value is elapsed time over duration. A tween can end by
 * completing, by a kill, by the loss of its target, by an exception or with the engine, and the
 * tests tell these apart through IsActive, IsComplete, the completion callback and the task.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void A_move_reaches_its_end_after_its_duration_and_completes_once()
    {
        using var h = new TweenHost();
        int completions = 0;
        var tween = h.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        h.Step(5);
        Assert.Equal(5f, h.Transform.Position.X, 1e-4);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);

        h.Step(5);
        Assert.Equal(10f, h.Transform.Position.X, 1e-6);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // The extra steps run past the end to show that the callback does not fire again and that
        // the manager has let go of the tween.
        h.Step(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, h.Manager.ActiveCount);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_is_over()
    {
        using var h = new TweenHost();
        h.Transform.TweenLocalPosition(new Vector3(0f, 4f, 0f), 0.4f).SetEase(Ease.Linear).SetDelay(0.3f);
        h.Step(2);
        // Moved at 0.2 s, while the 0.3 s delay still runs. A start value taken at creation would
        // be 0 and give 1 instead of 2.5 at the next check.
        h.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        Assert.Equal(2f, h.Transform.LocalPosition.Y);

        h.Step(2); // 0.1 s past the delay: a quarter of the way from 2 to 4
        Assert.Equal(2.5f, h.Transform.LocalPosition.Y, 1e-4);
        h.Step(3);
        Assert.Equal(4f, h.Transform.LocalPosition.Y, 1e-6);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        using var h = new TweenHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        h.Step(5);
        // OutQuad at the halfway point is 0.5 * (2 - 0.5) = 0.75, where a linear tween would give
        // 0.5.
        Assert.Equal(0.75f, value, 1e-4);
    }

    /// <summary>
    /// A local X tween and a world Y tween share one transform while Z is set by hand between
    /// steps. Each must write its own axis only; writing back a whole stored vector would lose the
    /// others' changes.
    /// </summary>
    [Fact]
    public void Per_axis_moves_leave_the_other_axes_to_others()
    {
        using var h = new TweenHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        h.Transform.SetParent(parent.Transform, worldPositionStays: false);

        h.Transform.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear);
        h.Transform.TweenPositionY(-5f, 1f).SetEase(Ease.Linear);
        h.Step(5);
        h.Transform.LocalPosition = h.Transform.LocalPosition with { Z = 7f };
        h.Step(5);

        Assert.Equal(new Vector3(10f, -5f, 7f), h.Transform.LocalPosition);
        Assert.Equal(110f, h.Transform.Position.X, 1e-4);
    }

    /// <summary>
    /// The parent sits at height 10, so a world target of 2 means a local height of -8, while a
    /// local target of 2 means a world height of 12.
    /// </summary>
    [Fact]
    public void World_and_local_moves_differ_under_a_moved_parent()
    {
        using var h = new TweenHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        h.Transform.SetParent(parent.Transform, worldPositionStays: false);

        h.Transform.TweenPosition(new Vector3(0f, 2f, 0f), 0.5f);
        h.Step(5);
        Assert.Equal(new Vector3(0f, 2f, 0f), h.Transform.Position);
        Assert.Equal(new Vector3(0f, -8f, 0f), h.Transform.LocalPosition);

        h.Transform.TweenLocalPosition(new Vector3(0f, 2f, 0f), 0.5f);
        h.Step(5);
        Assert.Equal(new Vector3(0f, 12f, 0f), h.Transform.Position);
    }

    /// <summary>
    /// From 350° to 30° the short way is 40° through zero, so the midpoint is 10°. Interpolating
    /// the plain numbers would pass through 190°.
    /// </summary>
    [Fact]
    public void Rotation_turns_the_shorter_way_and_scale_reaches_its_value()
    {
        using var h = new TweenHost();
        h.Transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        h.Transform.TweenLocalRotation(new Vector3(0f, 30f, 0f), 1f).SetEase(Ease.Linear);
        h.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        h.Step(5);
        Assert.Equal(10f, h.Transform.LocalEulerAngles.Y, 1e-2);
        Assert.Equal(1.5f, h.Transform.LocalScale.X, 1e-4);
        h.Step(5);
        Assert.Equal(30f, h.Transform.LocalEulerAngles.Y, 1e-2);
        Assert.Equal(Vector3.One * 2f, h.Transform.LocalScale);
    }

    [Fact]
    public void World_rotation_tween_ends_on_the_world_rotation()
    {
        using var h = new TweenHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        h.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var target = Rotations.Euler(0f, 45f, 0f);
        h.Transform.TweenRotation(target, 0.3f);
        h.Step(3);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(target, h.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// A 0.1 s frame is 0.4 of a 0.25 s loop, so frame 3 lies 0.2 into the second loop: Restart
    /// shows 0.2, Yoyo 1 - 0.2 = 0.8, and Incremental 1 + 0.2. The 0.5 s total ends on 1, 0 and 2
    /// respectively.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.4f, 0.8f, 0.2f, 0.6f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.4f, 0.8f, 0.8f, 0.4f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.4f, 0.8f, 1.2f, 1.6f, 2f })]
    public void Loops(LoopType type, float[] expected)
    {
        using var h = new TweenHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, type);
        for (int i = 0; i < expected.Length; i++)
        {
            h.Step();
            Assert.True(MathF.Abs(expected[i] - value) < 1e-4f, $"frame {i + 1}: expected {expected[i]}, saw {value}");
        }

        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// A loop count of -1 makes the total duration infinite. Such a tween has no end to reach, so
    /// after Kill it is inactive but not complete.
    /// </summary>
    [Fact]
    public void Endless_loops_keep_running_until_killed()
    {
        using var h = new TweenHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        h.Step(100);
        Assert.True(tween.IsActive);
        Assert.Equal(float.PositiveInfinity, tween.TotalDuration);
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    /// <summary>
    /// Five frames at scale 0 advance only the unscaled tween. Two more at scale 2 add 0.4 s of
    /// game time but 0.2 s of unscaled time, giving 0.4 and 0.7.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_run_while_game_time_stands_still()
    {
        using var h = new TweenHost();
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        h.Host.Time.TimeScale = 0f;
        h.Step(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 1e-4);

        h.Host.Time.TimeScale = 2f;
        h.Step(2);
        Assert.Equal(0.4f, scaled, 1e-4);
        Assert.Equal(0.7f, unscaled, 1e-4);
    }

    [Fact]
    public void Late_tweens_advance_after_the_components_late_update()
    {
        using var h = new TweenHost();
        var probe = h.Object.AddComponent<Probe>();
        h.Transform.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear);
        var other = new SceneObject("Late").Transform;
        probe.Other = other;
        other.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear).SetUpdatePhase(FramePhase.LateUpdate);

        h.Step(1);

        // The update-phase tween has moved before LateUpdate; the late one only after it.
        Assert.Equal(0.1f, probe.OwnInLateUpdate, 1e-4);
        Assert.Equal(0f, probe.OtherInLateUpdate);
        Assert.Equal(0.1f, other.LocalPosition.X, 1e-4);
    }

    /// <summary>
    /// Not each frame phase can drive tweens; Render is refused when it is set, not later when the
    /// tween would run.
    /// </summary>
    [Fact]
    public void Update_phase_is_checked()
    {
        using var h = new TweenHost();
        var tween = h.Transform.TweenScale(2f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetUpdatePhase(FramePhase.Render));
    }

    /// <summary>
    /// A kill by target reports how many tweens it stopped, leaves the value at 3 after three
    /// steps, and skips the completion callback.
    /// </summary>
    [Fact]
    public void Kill_by_target_keeps_the_value_where_it_is()
    {
        using var h = new TweenHost();
        bool completed = false;
        var tween = h.Transform.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        h.Step(3);
        Assert.True(Tweens.IsTweening(h.Transform));

        Assert.Equal(1, h.Transform.KillTweens());
        h.Step(5);

        Assert.Equal(3f, h.Transform.LocalPosition.X, 1e-4);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(completed);
        Assert.False(Tweens.IsTweening(h.Transform));
    }

    /// <summary>
    /// With complete set, the end value is written and the callback runs inside the Kill call: the
    /// assertions follow without another step.
    /// </summary>
    [Fact]
    public void Kill_with_completion_jumps_to_the_end()
    {
        using var h = new TweenHost();
        bool completed = false;
        var tween = h.Transform.TweenLocalPositionX(10f, 1f).OnComplete(() => completed = true);
        h.Step(2);
        Tweens.Kill(h.Transform, complete: true);
        Assert.Equal(10f, h.Transform.LocalPosition.X);
        Assert.True(completed);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Ids may be of different types and are matched by value. Two tweens share "badge" and both
    /// stop on one call, while an unknown id stops none and returns 0.
    /// </summary>
    [Fact]
    public void Kill_by_id_stops_only_the_tweens_with_that_id()
    {
        using var h = new TweenHost();
        float a = 0f, b = 0f, c = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetId("badge");
        Tweens.To(() => b, v => b = v, 1f, 1f).SetId(7);
        Tweens.To(() => c, v => c = v, 1f, 1f).SetId("badge");
        h.Step(2);
        Assert.Equal(2, Tweens.Kill("badge"));
        Assert.Equal(1, Tweens.Kill(7));
        Assert.Equal(0, Tweens.Kill("nothing"));
        float snapshot = a;
        h.Step(3);
        Assert.Equal(snapshot, a);
        // The tweens had already moved before being killed, so the unchanged snapshot is not just
        // a value that was never written.
        Assert.True(a > 0f && b > 0f && c > 0f);
        Assert.Equal(0, h.Manager.ActiveCount);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_ends_quietly()
    {
        using var h = new TweenHost();
        bool completed = false;
        var tween = h.Transform.TweenLocalPositionX(10f, 1f).OnComplete(() => completed = true);
        var task = tween.AsTask();
        h.Step(2);
        EngineObject.Destroy(h.Object);
        h.Step(10);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(completed);
        // Losing the target is a normal end for an awaiting caller: the task succeeds, even though
        // the tween is not complete and the callback stays silent.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.DoesNotContain(h.Host.Log.Entries, e => e.Sink is LogSink.Error or LogSink.Exception);
    }

    /// <summary>
    /// A tween made from delegates knows no object, so SetTarget is what ties its life to one.
    /// DestroyImmediate acts without waiting for a frame, so the snapshot can be taken right after
    /// it.
    /// </summary>
    [Fact]
    public void A_plain_tween_with_a_target_set_ends_with_that_target()
    {
        using var h = new TweenHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(h.Object);
        h.Step(2);
        EngineObject.DestroyImmediate(h.Object);
        float snapshot = value;
        h.Step(2);
        Assert.Equal(snapshot, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_ends_the_tween()
    {
        using var h = new TweenHost();
        var tween = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        h.Step(2);
        Assert.False(tween.IsActive);
        // Two frames but one log entry: the first exception ends the tween, so the failing setter
        // is not called again.
        Assert.Equal(1, h.Host.Log.Count(LogSink.Exception, m => m.Contains("boom", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The throwing callback runs in the first frame, while the other tween still has a frame to
    /// go. Its completion shows that the exception did not escape into the manager's run.
    /// </summary>
    [Fact]
    public void A_throwing_completion_callback_is_logged_and_others_run_on()
    {
        using var h = new TweenHost();
        float value = 0f;
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback"));
        var other = Tweens.To(() => value, v => value = v, 1f, 0.2f);
        h.Step(2);
        Assert.True(other.IsComplete);
        Assert.Equal(1f, value);
        Assert.Equal(1, h.Host.Log.Count(LogSink.Exception));
    }

    [Fact]
    public async Task AsTask_completes_on_completion()
    {
        using var h = new TweenHost();
        var tween = h.Transform.TweenScale(0f, 0.3f);
        var task = tween.AsTask();
        h.Step(2);
        Assert.False(task.IsCompleted);
        h.Step(1);
        Assert.True(task.IsCompletedSuccessfully);
        await task;
        // Asking again after the end yields a task that is already finished, so awaiting late
        // cannot hang.
        Assert.True(tween.AsTask().IsCompleted);
    }

    /// <summary>
    /// Kill finishes the task successfully instead of cancelling it, and does so within the call.
    /// Awaiting code must look at IsComplete to tell a kill from a completion.
    /// </summary>
    [Fact]
    public void AsTask_completes_on_kill_and_at_once_for_an_ended_tween()
    {
        using var h = new TweenHost();
        var tween = h.Transform.TweenScale(0f, 1f);
        var task = tween.AsTask();
        h.Step(1);
        tween.Kill();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(tween.AsTask().IsCompletedSuccessfully);
    }

    /// <summary>
    /// The follow-up tween is made inside the manager's run, by a completion callback. Had it been
    /// advanced in that same frame, it would already stand at 0.5; it must still be 0 and reach 0.5
    /// one frame later.
    /// </summary>
    [Fact]
    public void Tweens_made_during_the_tween_run_start_in_the_next_run()
    {
        using var h = new TweenHost();
        float second = 0f;
        Tween? follow = null;
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => follow = Tweens.To(() => second, v => second = v, 1f, 0.2f).SetEase(Ease.Linear));
        h.Step(1);
        Assert.NotNull(follow);
        Assert.Equal(0f, second);
        h.Step(1);
        Assert.Equal(0.5f, second, 1e-4);
    }

    /// <summary>
    /// Creation writes nothing, even with no time to wait; the end value comes with the first step,
    /// which also completes the tween.
    /// </summary>
    [Fact]
    public void A_zero_duration_tween_jumps_to_its_end_on_its_first_step()
    {
        using var h = new TweenHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 3f, 0f);
        Assert.Equal(0f, value);
        h.Step();
        Assert.Equal(3f, value);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// NaN is listed because it compares false with any number, so a bare check for negative values
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_and_delays_are_rejected(float seconds)
    {
        using var h = new TweenHost();
        float value = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => value, v => value = v, 1f, seconds));
        // A valid tween is needed here so that the second exception can come only from the delay.
        var ok = Tweens.To(() => value, v => value = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => ok.SetDelay(seconds));
    }

    [Fact]
    public void Alpha_tween_changes_only_the_alpha()
    {
        using var h = new TweenHost();
        var colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tweens.ToAlpha(() => colour, c => colour = c, 0f, 1f).SetEase(Ease.Linear);
        h.Step(5);
        // Changed from outside while the fade runs. Keeping this red shows that the tween reads
        // the colour anew at each step and replaces only its alpha.
        colour = colour with { R = 1f };
        h.Step(1);
        Assert.Equal(1f, colour.R);
        Assert.Equal(0.4f, colour.G);
        Assert.Equal(0.4f, colour.A, 1e-4);
    }

    /// <summary>
    /// The tween lasts two frames, so the third step must not call back again. The sizes arrive as
    /// 75 and then the exact target.
    /// </summary>
    [Fact]
    public void Size_tween_calls_its_step_callback_with_each_size()
    {
        using var h = new TweenHost();
        var size = new Vector2(100f, 20f);
        var steps = new List<Vector2>();
        Tweens.ToSize(() => size, s => size = s, new Vector2(50f, 20f), 0.2f, steps.Add).SetEase(Ease.Linear);
        h.Step(3);
        Assert.Equal(2, steps.Count);
        Assert.Equal(75f, steps[0].X, 1e-3);
        Assert.Equal(new Vector2(50f, 20f), steps[1]);
        Assert.Equal(new Vector2(50f, 20f), size);
    }

    /// <summary>
    /// Two fades run on one material: one on the named "_Emission" colour, the other on the alpha
    /// of the material's main colour. Halfway, alpha is 0.75, between 1 and 0.5, and green is
    /// untouched.
    /// </summary>
    [Fact]
    public void Material_colour_and_alpha_fades()
    {
        using var h = new TweenHost();
        var material = new Material(Shader.Lit);
        material.SetColor("_Emission", Color.Black);
        material.TweenColor(Color.Red, "_Emission", 1f).SetEase(Ease.Linear);
        material.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear);
        h.Step(5);
        Assert.Equal(0.5f, material.GetColor("_Emission").R, 1e-4);
        Assert.Equal(0.75f, material.Color.A, 1e-4);
        Assert.Equal(1f, material.Color.G);
        Assert.True(Tweens.IsTweening(material));

        EngineObject.DestroyImmediate(material);
        // The material is gone at once, but IsTweening is checked only after a step has given the
        // manager a run in which to drop the fades.
        h.Step(1);
        Assert.False(Tweens.IsTweening(material));
    }

    [Fact]
    public void Disposing_the_engine_ends_running_tweens()
    {
        // Declared without using because disposal is itself the action under test. It must end the
        // tween and release its task, long before the 5 s are over.
        var h = new TweenHost();
        var tween = h.Transform.TweenScale(0f, 5f);
        var task = tween.AsTask();
        h.Step(1);
        h.Dispose();
        Assert.False(tween.IsActive);
        Assert.True(task.IsCompleted);
    }

    /// <summary>
    /// Samples two positions from within LateUpdate, the only moment that separates tweens run in
    /// the update phase from those run after the components' late update.
    /// </summary>
    private sealed class Probe : Component
    {
        public Transform? Other { get; set; }

        public float OwnInLateUpdate { get; private set; }

        public float OtherInLateUpdate { get; private set; }

        protected internal override void LateUpdate()
        {
            OwnInLateUpdate = Transform.LocalPosition.X;
            // Falls back to -1 when Other is not set, so a missing reference cannot pass for the
            // expected 0.
            OtherInLateUpdate = Other?.LocalPosition.X ?? -1f;
        }
    }
}
