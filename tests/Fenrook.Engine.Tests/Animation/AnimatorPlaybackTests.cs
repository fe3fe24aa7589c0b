/*
 * Checks how an animator plays, fades and poses objects over simulated frames. Nearly all the
 * tests follow one path: build a ScreenRig, request a state by name, step the host, then read the
 * state info and the animated components. A frame lasts 0.05 s, and the first step after a request
 * poses the state at its requested start time, so N steps after Play advance it by N - 1 frames.
 * The expected numbers come from the rig's clip lengths and curves, and changing those means
 * working them out again.
 */
namespace Fenrook.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Absorbs the rounding of repeated 0.05 s additions. Exact comparisons are kept for values a
    /// clip or test sets outright, such as alpha 0.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public void The_default_state_plays_from_the_first_frame()
    {
        using var rig = new ScreenRig();
        // "Off" holds alpha at 0, so a starting value of 0.7 proves that the first frame really
        // wrote the pose.
        rig.Group.Alpha = 0.7f;
        rig.Step();

        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Off", info.Name);
        Assert.Equal(Animator.NameToId("Off"), info.Id);
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.False(rig.Badge.ActiveSelf);
    }

    /// <summary>
    /// The request is made in Update and the alpha is read in LateUpdate of the same frame, which
    /// pins the animator's pass between the two.
    /// </summary>
    [Fact]
    public void Play_from_update_poses_in_the_same_frame_at_the_requested_time()
    {
        using var rig = new ScreenRig();
        rig.Step();
        // Starts at a value no pose gives, so a LateUpdate callback that never ran would fail the
        // assertion.
        float seenInLateUpdate = -1f;
        rig.Probe.OnUpdate = () => rig.Animator.Play("Show", 0, 0.5f);
        rig.Probe.OnLateUpdate = () => seenInLateUpdate = rig.Group.Alpha;
        rig.Step();

        Assert.Equal(0.5f, seenInLateUpdate, Tolerance);
        Assert.True(rig.Badge.ActiveSelf);
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalisedTime, Tolerance);

        // Without this, Update would request time 0.5 again and hold the state there. Left to run,
        // one frame adds 0.05 / 0.5 = 0.1, and alpha goes from 0.5 to 0.6.
        rig.Probe.OnUpdate = null;
        rig.Step();
        Assert.Equal(0.6f, rig.Group.Alpha, Tolerance);
    }

    [Fact]
    public void State_lengths_and_normalised_times_follow_the_clip_and_the_speeds()
    {
        using var rig = new ScreenRig();
        // A state's speed shortens its reported length: the 1 s clip at speed 2 reads 0.5 s.
        rig.Controller.FindState("Searching")!.Speed = 2f;
        rig.Animator.Play("Searching");
        rig.Step();
        rig.Step(10);

        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, info.Length, Tolerance);
        Assert.True(info.IsLooping);

        // Ten frames of 0.05 s at twice the pace: a whole loop of the 1 s clip.
        Assert.Equal(1f, info.NormalisedTime, Tolerance);

        // The animator's speed multiplies the state's: 2 * 0.5 = 1, so five frames add 0.25 s of
        // the 1 s clip. Normalised time keeps counting past the loop to 1.25, while the pose uses
        // only its fractional part, giving a fill of 0.25.
        rig.Animator.Speed = 0.5f;
        rig.Step(5);
        Assert.Equal(1.25f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalisedTime, Tolerance);
        Assert.Equal(0.25f, rig.Fill.FillAmount, Tolerance);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose()
    {
        using var rig = new ScreenRig();
        rig.Animator.Play("Hide");
        // One frame poses time 0 and nineteen advance it: 0.95 s / 0.4 s is about 2.4. The time
        // runs on past 1 although the pose stays at the clip's end.
        rig.Step(20);

        Assert.Equal(0f, rig.Group.Alpha);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).NormalisedTime > 2f);
    }

    /// <summary>
    /// The duration given to CrossFade is a fraction of the current state's length, not seconds.
    /// The weight is the elapsed time over that duration, for example 0.1 / 0.4 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.3f, 0.75f)]
    public void A_cross_fade_mixes_by_the_part_of_its_duration_that_has_passed(float seconds, float weight)
    {
        using var rig = new ScreenRig();
        // 0.4 of the 1 s "Searching": a fade of 0.4 s.
        rig.Animator.Play("Searching");
        rig.Step();
        rig.Animator.CrossFade("Off", 0.4f);
        // The frame that begins the fade spends none of it, so the weight is still 0 and the
        // seconds stepped next count in full.
        rig.Step();
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal(0f, rig.Animator.GetTransitionWeight(0));

        rig.Host.StepSeconds(seconds);
        Assert.Equal(weight, rig.Animator.GetTransitionWeight(0), Tolerance);

        // Alpha 1 in "Searching", 0 in "Off".
        Assert.Equal(1f - weight, rig.Group.Alpha, Tolerance);
        Assert.Equal("Off", rig.Animator.GetNextAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_cross_fade_ends_in_the_next_state_and_the_next_state_info_empties()
    {
        using var rig = new ScreenRig();
        rig.Animator.Play("Searching");
        rig.Step();
        rig.Animator.CrossFade("Hide", 0.1f);
        // Starts the fade at weight 0. It lasts 0.1 of the 1 s "Searching", so the two frames
        // stepped later complete it.
        rig.Step();

        Assert.Equal(0.4f, rig.Animator.GetNextAnimatorStateInfo(0).Length, Tolerance);
        rig.Step(2);

        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal("Hide", rig.Animator.GetCurrentAnimatorStateInfo(0).Name);
        // Once the fade is over there is no next state, and its info reads as invalid with length
        // 0 instead of throwing.
        var none = rig.Animator.GetNextAnimatorStateInfo(0);
        Assert.False(none.IsValid);
        Assert.Equal(0f, none.Length);
    }

    /// <summary>
    /// Follows the order of calls a screen's code depends on: a state's length can be read only
    /// after a frame has taken up the request, from the current state after Play and from the next
    /// state after CrossFade.
    /// </summary>
    [Fact]
    public void A_screen_shows_searches_and_hides_with_the_lengths_its_code_reads()
    {
        using var rig = new ScreenRig();
        rig.Step();

        // Show: play, yield a frame, wait the current state's length, then fade to searching.
        rig.Animator.Play("Show");
        rig.Step();
        float showLength = rig.Animator.GetCurrentAnimatorStateInfo(0).Length;
        Assert.Equal(0.5f, showLength, Tolerance);
        rig.Host.StepSeconds(showLength);
        Assert.Equal(1f, rig.Group.Alpha, Tolerance);
        rig.Animator.CrossFade("Searching", 0.3f);
        // The fade lasts 0.3 of the 0.5 s "Show", which is 0.15 s: one frame to begin it and three
        // to finish.
        rig.Step(4);
        Assert.Equal("Searching", rig.Animator.GetCurrentAnimatorStateInfo(0).Name);

        // Hide: fade to hide, yield a frame, wait the next state's length less 0.1 s.
        rig.Animator.CrossFade("Hide", 0.1f);
        rig.Step();
        float hideLength = rig.Animator.GetNextAnimatorStateInfo(0).Length;
        Assert.Equal(0.4f, hideLength, Tolerance);
        // The 0.1 s fade ends well within this wait. "Hide" has then played 0.3 of its 0.4 s, so
        // alpha is near 1 - 0.75 = 0.25, and the range leaves room for about a frame either way.
        rig.Host.StepSeconds(hideLength - 0.1f);
        Assert.Equal("Hide", rig.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.InRange(rig.Group.Alpha, 0.2f, 0.3f);
    }

    [Fact]
    public void A_disabled_animator_writes_nothing_and_resumes_where_it_stopped()
    {
        using var rig = new ScreenRig();
        rig.Animator.Play("Searching");
        rig.Step(4);
        // The fill curve rises from 0 to 1 over 1 s, so the fill equals the normalised time. That
        // lets this one number, 0.15 after three advancing frames, serve for both checks below.
        float fill = rig.Fill.FillAmount;
        rig.Animator.Enabled = false;
        // A value written by hand shows whether the disabled animator still poses: any write would
        // replace 0.9.
        rig.Fill.FillAmount = 0.9f;
        rig.Step(5);

        Assert.Equal(0.9f, rig.Fill.FillAmount);
        Assert.Equal(fill, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalisedTime, Tolerance);

        rig.Animator.Enabled = true;
        // Playback goes on from the stored time, adding one frame and nothing for the five that
        // passed while disabled.
        rig.Step();
        Assert.Equal(fill + 0.05f, rig.Fill.FillAmount, Tolerance);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Scaled, 0f)]
    [InlineData(AnimatorUpdateMode.Unscaled, 0.25f)]
    public void Unscaled_animators_play_while_time_is_stopped(AnimatorUpdateMode mode, float expected)
    {
        using var rig = new ScreenRig();
        rig.Animator.UpdateMode = mode;
        rig.Animator.Play("Searching");
        // Takes up the request at time 0 while time still runs. The five frames after the stop
        // then add 5 * 0.05 = 0.25 in unscaled mode and nothing in scaled mode.
        rig.Step();
        rig.Host.Engine.Time.TimeScale = 0f;
        rig.Step(5);

        Assert.Equal(expected, rig.Fill.FillAmount, Tolerance);
    }

    /// <summary>
    /// A wrong name is logged with the name in quotes and playback carries on, whereas a layer
    /// index out of range throws.
    /// </summary>
    [Fact]
    public void Unknown_states_and_parameters_are_reported_and_change_nothing()
    {
        using var rig = new ScreenRig();
        rig.Animator.Play("Searching");
        rig.Step();
        rig.Animator.Play("Missing");
        rig.Animator.SetBool("Nothing", true);
        rig.Step();

        Assert.Equal("Searching", rig.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Contains(rig.Host.Log.Entries, e => e.Message.Contains("\"Missing\"", StringComparison.Ordinal));
        Assert.Contains(rig.Host.Log.Entries, e => e.Message.Contains("\"Nothing\"", StringComparison.Ordinal));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.GetCurrentAnimatorStateInfo(1));
    }

    [Fact]
    public void An_animator_on_an_inactive_object_plays_a_request_once_it_is_shown()
    {
        using var rig = new ScreenRig();
        rig.Step();
        rig.Screen.SetActive(false);
        // The request is kept while the object is inactive. State info goes on reporting "Off"
        // until a frame runs with the object shown.
        rig.Animator.Play("Show", 0, 1f);
        rig.Step();
        Assert.Equal("Off", rig.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0f, rig.Animator.GetNextAnimatorStateInfo(0).Length);

        rig.Screen.SetActive(true);
        rig.Step();
        Assert.Equal(1f, rig.Group.Alpha, Tolerance);
    }

    /// <summary>
    /// Covers the whole route for a new animated property: register a getter and setter under a
    /// name, use that name in a clip, and see the setter receive the sampled value. A float travels
    /// in the X part of the vector.
    /// </summary>
    [Fact]
    public void A_component_kind_registered_in_one_line_is_animated_like_the_built_in_ones()
    {
        AnimationBindings.Register<FrameProbe>("weight", AnimatedValueKind.Float, static p => new System.Numerics.Vector4(p.Weight, 0f, 0f, 0f), static (p, v) => p.Weight = v.X);
        using var rig = new ScreenRig();
        // A null curve leaves its component alone, so Z keeps its scale of 1. At half of the 1 s
        // clip the other curves give X 1, Y 0.5 and a weight of 5.
        var pop = new AnimationClip("Pop", 1f)
            .SetCurve("Panel", typeof(Transform), AnimationBindings.LocalScale, AnimationCurve.Linear(0f, 0f, 1f, 2f), AnimationCurve.Linear(0f, 0f, 1f, 1f), null)
            .SetFloat<FrameProbe>(string.Empty, "weight", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        rig.Controller.AddState("Pop", pop);
        rig.Animator.Play("Pop", 0, 0.5f);
        rig.Step();

        var scale = rig.Group.Transform.LocalScale;
        Assert.Equal(1f, scale.X, Tolerance);
        Assert.Equal(0.5f, scale.Y, Tolerance);
        Assert.Equal(1f, scale.Z, Tolerance);
        Assert.Equal(5f, rig.Probe.Weight, Tolerance);
        // A property name with no binding on the type is refused while the clip is being built,
        // not at playback.
        Assert.Throws<ArgumentException>(() => pop.SetCurve("Panel", typeof(Image), "nothing", AnimationCurve.Constant(0f, 1f, 1f)));
    }

    [Fact]
    public void Play_ends_a_fade_and_a_fade_begun_during_a_fade_starts_from_the_state_fading_in()
    {
        using var rig = new ScreenRig();
        rig.Animator.Play("Searching");
        rig.Step();
        rig.Animator.CrossFade("Hide", 0.5f);
        // The fade lasts 0.5 s and only two of these frames advance it, so it is 0.2 of the way
        // through when the next one interrupts it.
        rig.Step(3);
        Assert.True(rig.Animator.IsInTransition(0));

        rig.Animator.CrossFade("Show", 0.5f);
        // The incoming "Hide" becomes the current state at once and "Searching" drops out, so no
        // more than two states are mixed.
        rig.Step();
        Assert.Equal("Hide", rig.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Show", rig.Animator.GetNextAnimatorStateInfo(0).Name);

        rig.Animator.Play("Off");
        rig.Step();
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal("Off", rig.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_destroyed_animated_object_is_skipped()
    {
        using var rig = new ScreenRig();
        rig.Animator.Play("Show");
        rig.Step();
        // The badge goes after a frame has already posed it, so the animator has to cope with a
        // target that vanishes during playback.
        SceneObject.DestroyImmediate(rig.Badge);
        rig.Step(3);

        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Sink == LogSink.Exception);
        Assert.True(rig.Group.Alpha > 0f);
    }

    [Fact]
    public void A_rect_slides_by_its_anchored_position_and_pops_by_its_scale()
    {
        using var rig = new ScreenRig();
        var badge = new SceneObject("Enemy");
        badge.Transform.SetParent(rig.Screen.Transform, false);
        var rect = badge.AddComponent<RectTransform>();
        // Y starts at 40 and has no curve in the clip, so it must still be 40 after the slide has
        // moved X.
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, 40f);
        var slide = new AnimationClip("Slide", 0.3f)
            .SetAnchoredPosition("Enemy", AnimationCurve.Linear(0f, -1000f, 0.3f, 0f), null)
            .SetLocalScale("Enemy", AnimationCurve.Linear(0f, 0f, 0.3f, 1f), AnimationCurve.Linear(0f, 0f, 0.3f, 1f), null);
        rig.Controller.AddState("Slide", slide);
        rig.Animator.Play("Slide");
        rig.Step();
        Assert.Equal(-1000f, rect.AnchoredPosition.X, Tolerance);

        // Three frames are 0.15 s, half of the 0.3 s clip: X is halfway from -1000 to 0 and the
        // scale is 0.5.
        rig.Step(3);
        Assert.Equal(-500f, rect.AnchoredPosition.X, 0.1f);
        Assert.Equal(40f, rect.AnchoredPosition.Y, Tolerance);
        Assert.Equal(0.5f, badge.Transform.LocalScale.X, Tolerance);
        Assert.Equal(1f, badge.Transform.LocalScale.Z, Tolerance);

        // Runs well past the end, where the clip holds its last values.
        rig.Step(10);
        Assert.Equal(0f, rect.AnchoredPosition.X, Tolerance);
        Assert.Equal(1f, badge.Transform.LocalScale.Y, Tolerance);
    }
}
