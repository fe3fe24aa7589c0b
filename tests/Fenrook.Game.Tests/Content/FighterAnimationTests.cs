/*
 * Runs the fighter's animator controller on a test figure and checks the states it passes through
 * and the poses its clips give the bones. Each test builds a Fighter, which joins a host with a
 * fixed frame step, a figure and an Animator. A test sets parameters or plays a state directly,
 * steps the host so that the change takes effect, and then reads the state name or the bone
 * transforms. One test reads from inside the frame through small hooks added to the engine loop.
 */
using System.Numerics;
using Fenrook.Content.Characters;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Content;

public class FighterAnimationTests
{
    /// <summary>
    /// The host's fixed step, so 0.3 seconds is about nine frames.
    /// </summary>
    private const float Frame = 1f / 30f;

    [Fact]
    public void The_character_parameters_drive_aim_shoot_and_back_to_aim()
    {
        using var f = new Fighter();
        f.Host.Step(2);
        Assert.Equal("Idle", f.State);

        // The parameter is addressed by id here and by plain name when it is cleared below; both
        // must reach the same one.
        f.Animator.SetBool(Animator.NameToId(FighterAnimatorController.AimBool), true);
        f.Host.StepSeconds(0.3f);
        Assert.Equal("Aim", f.State);

        f.Animator.SetTrigger(Animator.NameToId(FighterAnimatorController.Shoot));
        // Short enough to look while the shot still plays. After a further ShootLength the shot
        // has run out, and the aim flag, still true, puts the fighter back in Aim.
        f.Host.StepSeconds(0.15f);
        Assert.Equal("Shoot", f.State);
        f.Host.StepSeconds(FighterClips.ShootLength);
        Assert.Equal("Aim", f.State);

        f.Animator.SetBool(FighterAnimatorController.AimBool, false);
        f.Host.StepSeconds(0.4f);
        Assert.Equal("Idle", f.State);
    }

    [Fact]
    public void Movement_runs_and_stands_and_celebrate_cheers_from_any_state()
    {
        using var f = new Fighter();
        f.Host.Step();
        f.Animator.SetFloat(FighterAnimatorController.Movement, 1f);
        f.Host.StepSeconds(0.3f);
        Assert.Equal("Run", f.State);
        f.Animator.SetFloat(FighterAnimatorController.Movement, 0f);
        f.Host.StepSeconds(0.3f);
        Assert.Equal("Idle", f.State);

        // Aiming first makes the celebration start from a state other than Idle. The trigger must
        // read as unset afterwards, which shows that the transition used it up.
        f.Animator.SetBool(FighterAnimatorController.AimBool, true);
        f.Host.StepSeconds(0.3f);
        f.Animator.SetTrigger(FighterAnimatorController.Celebrate);
        f.Host.StepSeconds(0.3f);
        Assert.Equal("Celebrate", f.State);
        Assert.False(f.Animator.IsTriggerSet(FighterAnimatorController.Celebrate));
    }

    [Fact]
    public void The_clips_move_the_figure_over_time()
    {
        using var f = new Fighter();
        f.Animator.SetFloat(FighterAnimatorController.Movement, 1f);
        // Play enters Run without waiting for a transition, so the samples start in the run clip.
        // Movement is set first so that the controller has no cause to leave Run again.
        f.Animator.Play(FighterAnimatorController.RunState);
        var samples = new List<(float Left, float Right)>();
        for (int i = 0; i < 18; i++)
        {
            f.Host.Step();
            samples.Add((Pitch(f.Figure.Bone(HumanBone.LeftUpperLeg)), Pitch(f.Figure.Bone(HumanBone.RightUpperLeg))));
        }

        // The legs swing through a wide arc, in opposition.
        Assert.True(samples.Max(s => s.Left) - samples.Min(s => s.Left) > 50f);
        Assert.All(samples, s => Assert.True(MathF.Abs(s.Left + s.Right) < 1f, $"{s.Left} {s.Right}"));

        f.Animator.SetFloat(FighterAnimatorController.Movement, 0f);
        f.Animator.Play(FighterAnimatorController.IdleState);
        f.Host.Step();
        float first = Pitch(f.Figure.Bone(HumanBone.Spine));
        // A quarter of the clip and not all of it: a full length would bring a looping clip back
        // to the pose it began with.
        f.Host.StepSeconds(FighterClips.IdleLength / 4f);
        Assert.True(MathF.Abs(Pitch(f.Figure.Bone(HumanBone.Spine)) - first) > 1f);
    }

    /// <summary>
    /// The forward axis of the hips tells which side is down: -1 points at the ground, so the
    /// figure lies on its front, and 1 points up, so it lies on its back.
    /// </summary>
    [Theory]
    [InlineData(FighterAnimatorController.GetUpFrontState, -1f)]
    [InlineData(FighterAnimatorController.GetUpBackState, 1f)]
    public void Getting_up_starts_lying_and_ends_standing_then_idles(string state, float hipsForwardY)
    {
        using var f = new Fighter();
        f.Host.Step();
        f.Animator.Play(state, 0, 0f);
        f.Host.Step();

        var hips = f.Figure.Bone(HumanBone.Hips);
        Assert.Equal(state, f.State);
        Assert.Equal(0.15f, hips.Position.Y, 0.01f);
        Assert.Equal(hipsForwardY, hips.Forward.Y, 0.01f);
        Assert.Equal(FighterClips.GetUpLength, f.Animator.GetCurrentAnimatorStateInfo(0).Length, 1e-4f);

        // One frame has been stepped since Play, so one is taken off here to arrive at the end of
        // the clip.
        f.Host.StepSeconds(FighterClips.GetUpLength - Frame);
        Assert.Equal(1f, hips.Position.Y, 0.02f);
        Assert.True(hips.Up.Y > 0.99f);
        f.Host.StepSeconds(0.3f);
        Assert.Equal("Idle", f.State);
    }

    [Fact]
    public void An_animator_enabled_and_played_in_update_has_posed_the_bones_by_the_end_of_that_frame()
    {
        using var f = new Fighter();
        f.Host.Step(5);
        var hips = f.Figure.Bone(HumanBone.Hips);
        f.Animator.Enabled = false;

        // While disabled (a ragdoll), the bones keep whatever pose physics gives them.
        hips.Position = new Vector3(3f, 0.2f, 1f);
        f.Host.Step(3);
        Assert.Equal(new Vector3(3f, 0.2f, 1f), hips.Position);

        // The hook takes its reading within the frame. A look after Step returns could not tell
        // whether the pose was there by this phase.
        var seen = new EndOfFrameProbe(() => hips.LocalPosition);
        f.Host.Engine.Loop.Add(FramePhase.EndOfFrame, FrameOrder.Default, seen);
        f.Host.Engine.Loop.Add(FramePhase.Update, FrameOrder.Default, new UpdateAction(() =>
        {
            // Once the animator is enabled this does nothing, so a later frame would not restart
            // the clip.
            if (!f.Animator.Enabled)
            {
                f.Animator.Enabled = true;
                f.Animator.Play(FighterAnimatorController.GetUpBackState, 0, 0f);
            }
        }));
        f.Host.Step();

        // The hips were left at height 0.2 and x 3. Reading 0.15 and 0 means the clip's first pose
        // replaced them within the one frame.
        Assert.Equal(0.15f, seen.Value.Y, 0.01f);
        Assert.Equal(0f, seen.Value.X, 0.01f);
    }

    [Fact]
    public void The_bone_map_finds_the_bones_and_clips_skip_the_ones_a_figure_lacks()
    {
        using var f = new Fighter();
        Assert.Same(f.Figure.Bone(HumanBone.Hips), f.Animator.GetBoneTransform(HumanBone.Hips));
        Assert.Null(f.Animator.GetBoneTransform(HumanBone.Chest));

        // Eleven bones: rotations of all, positions of the hips.
        Assert.Equal(12, f.Animator.BoundPropertyCount);

        using var withChest = new Fighter(withChest: true);
        Assert.NotNull(withChest.Animator.GetBoneTransform(HumanBone.Chest));
        // The chest adds a rotation but no position: 12 plus 1.
        Assert.Equal(13, withChest.Animator.BoundPropertyCount);
    }

    private static float Pitch(Transform t)
    {
        // A swing of 10 degrees the other way reads as 350. Taking off 360 gives -10, so legs in
        // opposition sum to about 0.
        float x = t.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    private sealed class Fighter : IDisposable
    {
        public Fighter(bool withChest = false)
        {
            Host = new TestHost(Frame);
            Host.CreateScene();
            Figure = TestFigure.Build(withChest: withChest);
            Animator = Figure.Root.AddComponent<Animator>();
            // The same bone map goes to the animator and to the controller, so both speak of the
            // same bones.
            Animator.BoneMap = Figure.BoneMap;
            Animator.Controller = FighterAnimatorController.Create(Figure.BoneMap);
        }

        public TestHost Host { get; }

        public TestFigure Figure { get; }

        public Animator Animator { get; }

        public string State => Animator.GetCurrentAnimatorStateInfo(0).Name;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Overwrites Value on each run, so it holds the reading of the latest frame.
    /// </summary>
    private sealed class EndOfFrameProbe(Func<Vector3> read) : IFrameHook
    {
        public Vector3 Value { get; private set; }

        public void Run(FramePhase phase) => Value = read();
    }

    private sealed class UpdateAction(Action action) : IFrameHook
    {
        public void Run(FramePhase phase) => action();
    }
}
