/*
 * Checks when an animator leaves a state by itself: on parameters, on triggers and at exit times,
 * and how poses mix on the way. Each playback test builds a Rig whose states "A", "B" and "C" are
 * joined by transitions, sets parameters or plays a state, then counts 0.05 s frames. The first
 * frame after Play poses time 0 and later ones advance it. The Rig's durations and conditions fix
 * the frame counts in the tests, so the two have to change together.
 */
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Each case meets the condition of one "A" to "B" transition and leaves the others unmet. The
    /// last sets the trigger by id instead of by name.
    /// </summary>
    public static TheoryData<string, Action<Animator>> Triggers() => new()
    {
        { "bool", a => a.SetBool("Ready", true) },
        { "float", a => a.SetFloat("Speed", 0.8f) },
        { "int", a => a.SetInteger("Mode", 2) },
        { "trigger", a => a.SetTrigger("Go") },
        { "id", a => a.SetTrigger(Animator.NameToId("Go")) },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Transitions_fire_on_their_parameters(string kind, Action<Animator> set)
    {
        // The name only labels the case in the test results; the discard counts as using the
        // parameter.
        _ = kind;
        using var r = new Rig();
        r.Host.Step(3);
        Assert.Equal("A", r.Animator.GetCurrentAnimatorStateInfo(0).Name);

        set(r.Animator);
        // The condition is seen on the very next frame, which begins the fade. Its 0.1 s takes two
        // more frames, and the three stepped below leave one to spare.
        r.Host.Step();
        Assert.True(r.Animator.IsInTransition(0));
        Assert.Equal("B", r.Animator.GetNextAnimatorStateInfo(0).Name);
        r.Host.Step(3);
        Assert.Equal("B", r.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Parameters_that_do_not_meet_their_conditions_fire_nothing()
    {
        using var r = new Rig();
        // Each value just misses: 0.5 is not greater than 0.6, 3 is not equal to 2, and "Ready" is
        // false.
        r.Animator.SetFloat("Speed", 0.5f);
        r.Animator.SetInteger("Mode", 3);
        r.Animator.SetBool("Ready", false);
        r.Host.Step(10);

        Assert.Equal("A", r.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(r.Animator.IsInTransition(0));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it()
    {
        using var r = new Rig();
        r.Animator.Play("C");
        r.Host.Step();
        r.Animator.SetTrigger("Go");
        r.Host.Step(5);

        // "C" has no transition on the trigger: it waits.
        Assert.True(r.Animator.IsTriggerSet("Go"));
        r.Animator.Play("A");
        // Two frames are enough for "A" to use the trigger but not to finish the 0.1 s fade, so
        // "B" is still the next state.
        r.Host.Step(2);
        Assert.False(r.Animator.IsTriggerSet("Go"));
        Assert.Equal("B", r.Animator.GetNextAnimatorStateInfo(0).Name);

        r.Animator.SetTrigger("Go");
        r.Animator.ResetTrigger("Go");
        Assert.False(r.Animator.IsTriggerSet("Go"));
    }

    [Fact]
    public void Exit_time_waits_for_the_normalised_time_then_fades_for_the_transition_duration()
    {
        using var r = new Rig();
        r.Animator.Play("B");
        r.Host.Step();

        // "B" (1 s) goes to "C" at 0.75 over 0.2 s: 15 frames of 0.05 s reach it.
        r.Host.Step(14);
        Assert.False(r.Animator.IsInTransition(0));
        r.Host.Step();
        Assert.True(r.Animator.IsInTransition(0));
        Assert.Equal(0.75f, r.Animator.GetCurrentAnimatorStateInfo(0).NormalisedTime, Tolerance);

        // Two of the fade's four frames give weight 0.5, and X is halfway between 0 in "B" and 1
        // in "C".
        r.Host.Step(2);
        Assert.Equal(0.5f, r.Animator.GetTransitionWeight(0), Tolerance);
        Assert.Equal(0.5f, r.Value.LocalPosition.X, Tolerance);
        r.Host.Step(2);
        Assert.Equal("C", r.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(1f, r.Value.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void An_exit_time_below_one_comes_round_once_per_loop()
    {
        using var r = new Rig();
        r.Animator.Play("C");
        r.Host.Step();

        // "C" loops every 0.5 s (0.1 of a loop a frame) and leaves for "A" at 0.5 of a loop only while "Back" is set.
        r.Host.Step(6);
        r.Animator.SetBool("Back", true);
        // Reaches 1.4. Setting the parameter late must not fire the exit point already passed; the
        // next one is at 1.5.
        r.Host.Step(8);
        Assert.False(r.Animator.IsInTransition(0));
        r.Host.Step(2);
        Assert.True(r.Animator.IsInTransition(0));
        // The state being left keeps advancing during the fade, so its time may already be a frame
        // past 1.5, at 1.6.
        Assert.InRange(r.Animator.GetCurrentAnimatorStateInfo(0).NormalisedTime, 1.5f, 1.61f);
    }

    [Fact]
    public void Rotations_mix_the_shorter_way_round()
    {
        using var r = new Rig();
        r.Animator.Play("B");
        r.Host.Step();
        Assert.Equal(170f, r.Value.LocalEulerAngles.Y, 0.05f);

        // 0.2 of the 1 s "B" is a 0.2 s fade: one frame starts it and two bring it to the middle.
        r.Animator.CrossFade("C", 0.2f);
        r.Host.Step();
        r.Host.Step(2);

        // 170 to -170 degrees, halfway: through 180, not through 0.
        Assert.Equal(180f, r.Value.LocalEulerAngles.Y, 0.05f);
    }

    /// <summary>
    /// Transitions and the default state must stay within one controller, and a state name may be
    /// used only once in it. Each breach throws when the controller is being built.
    /// </summary>
    [Fact]
    public void States_of_another_controller_are_refused()
    {
        var clip = new AnimationClip("Clip", 1f);
        var first = new AnimatorController("First");
        var second = new AnimatorController("Second");
        var a = first.AddState("A", clip);
        var b = second.AddState("B", clip);

        Assert.Throws<ArgumentException>(() => a.AddTransition(b));
        Assert.Throws<ArgumentException>(() => first.AddAnyStateTransition(b));
        Assert.Throws<ArgumentException>(() => first.DefaultState = b);
        Assert.Throws<ArgumentException>(() => first.AddState("A", clip));
    }

    /// <summary>
    /// An animator on "Root" that moves and turns its child "Value". "A" is added first and is the
    /// state played at the start.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new TestHost(0.05f);
            Host.CreateScene();
            var root = new SceneObject("Root");
            var value = new SceneObject("Value");
            value.Transform.SetParent(root.Transform, false);
            Value = value.Transform;
            var controller = new AnimatorController("Test");
            controller.AddParameter("Ready", AnimatorParameterType.Bool);
            controller.AddParameter("Speed", AnimatorParameterType.Float);
            // Starts at 1 so that the transition waiting for 2 does not fire by itself.
            controller.AddParameter("Mode", AnimatorParameterType.Int, 1f);
            controller.AddParameter("Go", AnimatorParameterType.Trigger);
            controller.AddParameter("Back", AnimatorParameterType.Bool);
            var a = controller.AddState("A", Clip("A", 1f, 0f, 0f, loop: true));
            var b = controller.AddState("B", Clip("B", 1f, 0f, 170f, loop: false));
            var c = controller.AddState("C", Clip("C", 0.5f, 1f, -170f, loop: true));
            // Four separate transitions from "A" to "B", so any one condition is enough.
            // Conditions put on a single transition would not test each kind alone.
            a.AddTransition(b).When(AnimatorConditionMode.If, "Ready").Over(0.1f);
            a.AddTransition(b).When(AnimatorConditionMode.Greater, "Speed", 0.6f).Over(0.1f);
            a.AddTransition(b).When(AnimatorConditionMode.Equals, "Mode", 2f).Over(0.1f);
            a.AddTransition(b).When(AnimatorConditionMode.If, "Go").Over(0.1f);
            b.AddTransition(c).AfterExitTime(0.75f).Over(0.2f);
            // Needs both the exit time and "Back", so "C" loops on until the parameter is set.
            c.AddTransition(a).AfterExitTime(0.5f).When(AnimatorConditionMode.If, "Back").Over(0.1f);
            Animator = root.AddComponent<Animator>();
            Animator.Controller = controller;
        }

        public TestHost Host { get; }

        public Transform Value { get; }

        public Animator Animator { get; }

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// The curves are constant, so a pose depends only on which states are mixed and by how
        /// much, never on the time within a clip. Null curves leave their components undriven.
        /// </summary>
        private static AnimationClip Clip(string name, float length, float x, float yaw, bool loop) =>
            new AnimationClip(name, length, loop)
                .SetLocalPosition("Value", AnimationCurve.Constant(0f, length, x), null, null)
                .SetLocalRotation("Value", null, AnimationCurve.Constant(0f, length, yaw), null);
    }
}
