/*
 * Generates the fighters' animation clips from formulas. Each public method chains moves and
 * rotations, written as functions of the time in seconds, on a HumanClipBuilder. The shapes come
 * from small helpers: Wave for loops, Ease for one-way motion, and Bump, Punch, Hop and Crouch for
 * motion that comes and goes. Both get-ups share GetUp, which staggers the body parts with Phase.
 * FighterAnimatorController.Create turns the clips into states.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Content.Characters;

/// <summary>
/// The fighters' clips, authored in code for any figure that fills the humanoid bone map.
/// Angles are degrees from the rest pose (x pitches forward, z rolls toward -x); moves are metres
/// from the rest position. Figures stand with the hips about a metre up.
/// </summary>
public static class FighterClips
{
    /// <summary>
    /// Also the period of the breathing waves, so one breath fills the clip. Chest and head run 0.1
    /// and 0.2 of a period ahead, which is 0.2 and 0.4 seconds, so the parts do not move in step.
    /// The head's turn uses twice the period and reaches 3 degrees after one second.
    /// </summary>
    public const float IdleLength = 2f;
    /// <summary>
    /// One full stride. At a quarter of it, 0.15 seconds, Wave is 1: the left thigh is at -40
    /// degrees, the right at 40, and the hips are 0.02 above rest. The knees swing by 35 around 35,
    /// so they stay between 0 and 70 and do not bend backwards.
    /// </summary>
    public const float RunLength = 0.6f;
    /// <summary>
    /// One sway. Where Wave is 0, the right arm and spine have the angles Shoot starts from, such
    /// as -150 degrees for the upper arm. Change both clips together, or the short blend into the
    /// throw has a larger gap to cover.
    /// </summary>
    public const float AimLength = 1.6f;
    /// <summary>
    /// The throw plays once. Ease takes the right upper arm from -150 to 40 degrees and the forearm
    /// from -50 to -10, where they end, while Punch bends the spine 20 degrees further and releases
    /// it within the first 0.28 seconds or so.
    /// </summary>
    public const float ShootLength = 0.45f;
    /// <summary>
    /// One jump. In the first 0.6 seconds Hop lifts the hips by up to 0.18; in the other 0.6 Crouch
    /// bends the knees by up to 45 degrees. The arms wave with half this period, so they swing
    /// twice per jump and still meet at the loop.
    /// </summary>
    public const float CelebrateLength = 1.2f;
    /// <summary>
    /// Phase divides by this length, so the get-up windows are fractions of the clip and stretch
    /// with it.
    /// </summary>
    public const float GetUpLength = 1.4f;

    /// <summary>Breathing: a slow bob of the hips, chest and head, arms hanging loosely.</summary>
    public static AnimationClip Idle(BoneMap map) =>
        new HumanClipBuilder(map, "Idle", IdleLength, isLooping: true)
            .Move(HumanBone.Hips, t => new Vector3(0f, -0.01f + (0.01f * Wave(t, IdleLength)), 0f))
            .Rotate(HumanBone.Spine, t => new Vector3(2f + (1.5f * Wave(t, IdleLength)), 0f, 0f))
            .Rotate(HumanBone.Chest, t => new Vector3(1f * Wave(t, IdleLength, 0.1f), 0f, 0f))
            .Rotate(HumanBone.Head, t => new Vector3(-2f * Wave(t, IdleLength, 0.2f), 3f * Wave(t, IdleLength * 2f), 0f))
            .Rotate(HumanBone.LeftUpperArm, t => new Vector3(3f * Wave(t, IdleLength), 0f, -6f - (2f * Wave(t, IdleLength))))
            .Rotate(HumanBone.RightUpperArm, t => new Vector3(3f * Wave(t, IdleLength), 0f, 6f + (2f * Wave(t, IdleLength))))
            .Rotate(HumanBone.LeftLowerArm, t => new Vector3(-8f - (2f * Wave(t, IdleLength)), 0f, 0f))
            .Rotate(HumanBone.RightLowerArm, t => new Vector3(-8f - (2f * Wave(t, IdleLength)), 0f, 0f))
            .Rotate(HumanBone.LeftUpperLeg, _ => new Vector3(0f, 0f, -2f))
            .Rotate(HumanBone.RightUpperLeg, _ => new Vector3(0f, 0f, 2f))
            .Build();

    /// <summary>A run cycle: legs and arms swing in opposition, the hips bounce twice per cycle.</summary>
    public static AnimationClip Run(BoneMap map) =>
        new HumanClipBuilder(map, "Run", RunLength, isLooping: true)
            .Move(HumanBone.Hips, t => new Vector3(0f, 0.05f * MathF.Abs(Wave(t, RunLength)) - 0.03f, 0f))
            .Rotate(HumanBone.Hips, t => new Vector3(0f, 8f * Wave(t, RunLength), 0f))
            .Rotate(HumanBone.Spine, t => new Vector3(12f, -6f * Wave(t, RunLength), 0f))
            .Rotate(HumanBone.Head, _ => new Vector3(-8f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperLeg, t => new Vector3(-40f * Wave(t, RunLength), 0f, 0f))
            .Rotate(HumanBone.RightUpperLeg, t => new Vector3(40f * Wave(t, RunLength), 0f, 0f))
            .Rotate(HumanBone.LeftLowerLeg, t => new Vector3(35f + (35f * Wave(t, RunLength, 0.25f)), 0f, 0f))
            .Rotate(HumanBone.RightLowerLeg, t => new Vector3(35f - (35f * Wave(t, RunLength, 0.25f)), 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, t => new Vector3(35f * Wave(t, RunLength), 0f, -8f))
            .Rotate(HumanBone.RightUpperArm, t => new Vector3(-35f * Wave(t, RunLength), 0f, 8f))
            .Rotate(HumanBone.LeftLowerArm, _ => new Vector3(-70f, 0f, 0f))
            .Rotate(HumanBone.RightLowerArm, _ => new Vector3(-70f, 0f, 0f))
            .Build();

    /// <summary>Holding a throw: the right arm back and up, the left pointing ahead, a gentle sway.</summary>
    public static AnimationClip Aim(BoneMap map) =>
        new HumanClipBuilder(map, "Aim", AimLength, isLooping: true)
            .Move(HumanBone.Hips, t => new Vector3(0f, -0.04f + (0.008f * Wave(t, AimLength)), 0f))
            .Rotate(HumanBone.Spine, t => new Vector3(6f, -15f + (1.5f * Wave(t, AimLength)), 0f))
            .Rotate(HumanBone.Head, _ => new Vector3(-6f, 12f, 0f))
            .Rotate(HumanBone.RightUpperArm, t => new Vector3(-150f + (3f * Wave(t, AimLength)), 0f, 15f))
            .Rotate(HumanBone.RightLowerArm, _ => new Vector3(-50f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, _ => new Vector3(-80f, 0f, -10f))
            .Rotate(HumanBone.LeftLowerArm, _ => new Vector3(-10f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperLeg, _ => new Vector3(-15f, 0f, -6f))
            .Rotate(HumanBone.LeftLowerLeg, _ => new Vector3(20f, 0f, 0f))
            .Rotate(HumanBone.RightUpperLeg, _ => new Vector3(12f, 0f, 6f))
            .Rotate(HumanBone.RightLowerLeg, _ => new Vector3(10f, 0f, 0f))
            .Build();

    /// <summary>The throw: the right arm whips over from the aim pose and follows through.</summary>
    public static AnimationClip Shoot(BoneMap map) =>
        new HumanClipBuilder(map, "Shoot", ShootLength, isLooping: false)
            .Move(HumanBone.Hips, t => new Vector3(0f, -0.04f, 0.06f * Ease(t / ShootLength)))
            .Rotate(HumanBone.Spine, t => new Vector3(6f + (20f * Punch(t / ShootLength)), -15f + (30f * Ease(t / ShootLength)), 0f))
            .Rotate(HumanBone.Head, _ => new Vector3(-6f, 8f, 0f))
            .Rotate(HumanBone.RightUpperArm, t => new Vector3(-150f + (190f * Ease(t / ShootLength)), 0f, 15f))
            .Rotate(HumanBone.RightLowerArm, t => new Vector3(-50f + (40f * Ease(t / ShootLength)), 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, t => new Vector3(-80f + (60f * Ease(t / ShootLength)), 0f, -10f))
            .Rotate(HumanBone.LeftUpperLeg, _ => new Vector3(-15f, 0f, -6f))
            .Rotate(HumanBone.LeftLowerLeg, _ => new Vector3(20f, 0f, 0f))
            .Rotate(HumanBone.RightUpperLeg, t => new Vector3(12f - (12f * Ease(t / ShootLength)), 0f, 6f))
            .Build();

    /// <summary>Jumping for joy with both arms up.</summary>
    public static AnimationClip Celebrate(BoneMap map) =>
        new HumanClipBuilder(map, "Celebrate", CelebrateLength, isLooping: true)
            .Move(HumanBone.Hips, t => new Vector3(0f, 0.18f * Hop(t / CelebrateLength), 0f))
            .Rotate(HumanBone.Spine, t => new Vector3(-6f * Hop(t / CelebrateLength), 0f, 0f))
            .Rotate(HumanBone.Head, t => new Vector3(-12f * Hop(t / CelebrateLength), 0f, 4f * Wave(t, CelebrateLength)))
            .Rotate(HumanBone.LeftUpperArm, t => new Vector3(0f, 0f, -150f - (20f * Wave(t, CelebrateLength * 0.5f))))
            .Rotate(HumanBone.RightUpperArm, t => new Vector3(0f, 0f, 150f + (20f * Wave(t, CelebrateLength * 0.5f))))
            .Rotate(HumanBone.LeftLowerArm, t => new Vector3(0f, 0f, -20f * Hop(t / CelebrateLength)))
            .Rotate(HumanBone.RightLowerArm, t => new Vector3(0f, 0f, 20f * Hop(t / CelebrateLength)))
            .Rotate(HumanBone.LeftUpperLeg, t => new Vector3(-25f * Crouch(t / CelebrateLength), 0f, -4f))
            .Rotate(HumanBone.RightUpperLeg, t => new Vector3(-25f * Crouch(t / CelebrateLength), 0f, 4f))
            .Rotate(HumanBone.LeftLowerLeg, t => new Vector3(45f * Crouch(t / CelebrateLength), 0f, 0f))
            .Rotate(HumanBone.RightLowerLeg, t => new Vector3(45f * Crouch(t / CelebrateLength), 0f, 0f))
            .Build();

    /// <summary>Getting up from lying face down: push up on the arms, knees under, stand.</summary>
    public static AnimationClip GetUpFront(BoneMap map) => GetUp(map, "GetUp_Front", faceDown: true);

    /// <summary>Getting up from lying on the back: sit up, roll onto the knees, stand.</summary>
    public static AnimationClip GetUpBack(BoneMap map) => GetUp(map, "GetUp_Back", faceDown: false);

    /// <summary>
    /// Both get-ups share their timing; faceDown flips the lying pitch and picks the spine, head
    /// and upper arm angles. The windows overlap: the hips turn upright from 5% to 85% of the clip,
    /// the left leg works from 10% to 95% and the right from 20% to 100%, so the knees come under
    /// one after the other. The Bump terms are back at 0 by the end, which leaves the rest pose
    /// apart from a 10 degree roll of the upper arms.
    /// </summary>
    private static AnimationClip GetUp(BoneMap map, string name, bool faceDown)
    {
        // Lying: the hips low and pitched flat; the body comes up over the clip.
        float lie = faceDown ? 90f : -90f;
        // Needed because moves are offsets from rest: adding 0.15 - hipsHeight puts the hips at a
        // height of 0.15. With hips at 1 the offset starts at -0.85, holds for the first 15% of
        // the clip and then eases to 0.
        float hipsHeight = map.RestPosition(HumanBone.Hips).Y;
        return new HumanClipBuilder(map, name, GetUpLength, isLooping: false)
            .Move(HumanBone.Hips, t => new Vector3(0f, (0.15f - hipsHeight) * (1f - Ease(Phase(t, 0.15f, 1f))), 0f))
            .Rotate(HumanBone.Hips, t => new Vector3(lie * (1f - Ease(Phase(t, 0.05f, 0.85f))), 0f, 0f))
            .Rotate(HumanBone.Spine, t => new Vector3((faceDown ? -25f : 35f) * Bump(Phase(t, 0f, 0.8f)), 0f, 0f))
            .Rotate(HumanBone.Head, t => new Vector3((faceDown ? -30f : 20f) * Bump(Phase(t, 0f, 0.7f)), 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, t => new Vector3((faceDown ? -70f : 40f) * Bump(Phase(t, 0f, 0.6f)), 0f, -10f))
            .Rotate(HumanBone.RightUpperArm, t => new Vector3((faceDown ? -70f : 40f) * Bump(Phase(t, 0f, 0.6f)), 0f, 10f))
            .Rotate(HumanBone.LeftLowerArm, t => new Vector3(-40f * Bump(Phase(t, 0f, 0.6f)), 0f, 0f))
            .Rotate(HumanBone.RightLowerArm, t => new Vector3(-40f * Bump(Phase(t, 0f, 0.6f)), 0f, 0f))
            .Rotate(HumanBone.LeftUpperLeg, t => new Vector3(-80f * Bump(Phase(t, 0.1f, 0.95f)), 0f, 0f))
            .Rotate(HumanBone.RightUpperLeg, t => new Vector3(-60f * Bump(Phase(t, 0.2f, 1f)), 0f, 0f))
            .Rotate(HumanBone.LeftLowerLeg, t => new Vector3(110f * Bump(Phase(t, 0.1f, 0.95f)), 0f, 0f))
            .Rotate(HumanBone.RightLowerLeg, t => new Vector3(100f * Bump(Phase(t, 0.2f, 1f)), 0f, 0f))
            .Build();
    }

    /// <summary>
    /// t and period are in seconds, phase in whole turns: Wave(0, 2, 0.25) is the sine of a quarter
    /// turn, 1. A clip that lasts a whole number of periods ends on the value it began with.
    /// </summary>
    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin(2f * MathF.PI * ((t / period) + phase));

    // Smoothstep over [0, 1].
    private static float Ease(float u)
    {
        // Clamped first, since the cubic leaves its end values outside 0 to 1. Ease(0.25) = 0.0625
        // * 2.5 = 0.15625 and Ease(0.5) = 0.5; the slope is 0 at both ends, so moves start and
        // stop softly.
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - (2f * u));
    }

    // 0 at both ends, 1 in the middle.
    private static float Bump(float u) => MathF.Sin(MathF.PI * Math.Clamp(u, 0f, 1f));

    /// <summary>
    /// A Bump squeezed into the first 1 / 1.6 = 0.625 of the range: it peaks at u = 0.3125, about
    /// 0.14 seconds into the throw, and the clamp holds it at rest from 0.625 on.
    /// </summary>
    private static float Punch(float u) => Bump(Math.Clamp(u * 1.6f, 0f, 1f));

    /// <summary>
    /// The positive half of a sine: it rises and falls while u goes from 0 to 0.5, with 1 at 0.25,
    /// and is cut to 0 for the second half.
    /// </summary>
    private static float Hop(float u) => MathF.Max(0f, MathF.Sin(2f * MathF.PI * u));

    /// <summary>
    /// Fills the half that Hop leaves out: 0 until u = 0.5, then up to 1 at 0.75. The two are not
    /// above 0 together, so the legs bend only while the hips are back at rest height.
    /// </summary>
    private static float Crouch(float u) => MathF.Max(0f, -MathF.Sin(2f * MathF.PI * u));

    // Where t lies between two parts of the get-up, as 0 to 1.
    private static float Phase(float t, float from, float to) => Math.Clamp(((t / GetUpLength) - from) / (to - from), 0f, 1f);
}
