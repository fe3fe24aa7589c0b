/*
 * Tests the reel's movement as plain arithmetic, without a scene. A motion is laid out, started
 * and then stepped by a fixed time: it first rolls at constant speed, then springs back to rest,
 * and Step returns true on the step that ends the spring.
 */
using Fenrook.Battle.Cards.UI;

namespace Fenrook.Game.Tests.Battle.Cards;

public class CardReelMotionTests
{
    private const float Dt = 0.02f;
    private const float Face = 160f;

    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, 100f)]
    [InlineData(true, 0f)]
    public void The_roll_covers_reel_height_offset_and_overshoot_then_springs_to_rest(bool rollDown, float offset)
    {
        var motion = new CardReelMotion();
        motion.Layout(3, 1, Face);
        Assert.Equal((160f, 0f, -160f), (motion.OffsetOf(0), motion.OffsetOf(1), motion.OffsetOf(2)));
        motion.StartRoll(rollDown, offset, 200f);
        // Three faces of 160 make 480; with offset 100 and overshoot 200 the roll is 780 units, or
        // 15 full steps of 50 and a shorter last one.
        Assert.Equal(480f + offset + 200f, motion.TotalRollDistance);

        float covered = 0f;
        while (motion.IsRolling)
        {
            float before = motion.OffsetOf(1);
            motion.Step(Dt);
            float moved = motion.OffsetOf(1) - before;
            // A jump beyond 240, half the reel, must be a wrap: rolling down, -50 shows as +430,
            // and taking off 480 gives -50 again.
            if (motion.IsRolling)
            {
                // Each step but the last moves 50 units; a wrap adds a reel height.
                float unwrapped = MathF.Abs(moved) > 240f ? moved - (MathF.Sign(moved) * 480f) : moved;
                Assert.Equal(rollDown ? -50f : 50f, unwrapped, 3);
            }

            covered = motion.DistanceTraveled;
        }

        // Exact equality holds because the last step is cut to the distance left.
        Assert.Equal(motion.TotalRollDistance, covered);
        int stops = 0;
        int steps = 0;
        while (!motion.IsIdle)
        {
            stops += motion.Step(Dt) ? 1 : 0;
            steps++;
        }

        Assert.Equal(1, stops);
        Assert.True(steps * Dt <= 0.5f, $"the spring took {steps * Dt} s");
        Assert.Equal(0f, motion.OffsetOf(1));
        // The neighbours may have swapped sides, but neither may overlap the main face.
        Assert.True(MathF.Abs(motion.OffsetOf(0)) >= Face && MathF.Abs(motion.OffsetOf(2)) >= Face);
    }

    [Fact]
    public void Stopping_at_once_snaps_the_main_face_silently()
    {
        var motion = new CardReelMotion();
        motion.Layout(3, 1, Face);
        motion.StartRoll(true, 37f, 200f);
        // Two steps cover 100 of 717 units, so the stop comes in mid-roll.
        motion.Step(Dt);
        motion.Step(Dt);
        motion.StopImmediately();
        Assert.True(motion.IsIdle);
        Assert.Equal(0f, motion.OffsetOf(1));
        // A later step reports no stop, so a caller that plays a sound on true stays silent.
        Assert.False(motion.Step(Dt));
    }
}
