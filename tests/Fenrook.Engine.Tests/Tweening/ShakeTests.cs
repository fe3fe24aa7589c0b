/*
 * Tests the random shakes of position and rotation. Two tests play a shake frame by frame and
 * check that it stays within its strength and ends at its starting pose. The others read the
 * Points of a ShakeTween straight after creation, without stepping, to check their number, their
 * fading and their repeatability.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Tweening;

public class ShakeTests
{
    [Fact]
    public void A_position_shake_stays_within_its_strength_and_ends_where_it_started()
    {
        using var h = new TweenHost(frameDelta: 0.01f);
        var start = new Vector3(1f, 2f, 3f);
        h.Transform.LocalPosition = start;
        var strength = new Vector3(0.5f, 1f, 0f);
        var tween = h.Transform.ShakePosition(0.5f, strength, vibrato: 20);
        bool moved = false;
        for (int i = 0; i < 50; i++)
        {
            h.Step();
            var offset = h.Transform.LocalPosition - start;
            Assert.True(MathF.Abs(offset.X) <= 0.5f + 1e-4f && MathF.Abs(offset.Y) <= 1f + 1e-4f, $"offset {offset}");
            Assert.Equal(0f, offset.Z, 1e-5);
            // Guards against a shake that passes the limits by never moving: at least one frame
            // must be more than 0.1 units from the start.
            moved |= offset.LengthSquared() > 0.01f;
        }

        Assert.True(moved);
        Assert.True(tween.IsComplete);
        Assert.Equal(start, h.Transform.LocalPosition);
    }

    [Fact]
    public void A_rotation_shake_about_z_only_turns_about_z_and_returns()
    {
        using var h = new TweenHost(frameDelta: 0.02f);
        h.Transform.LocalRotation = Quaternion.Identity;
        h.Transform.ShakeRotation(0.4f, new Vector3(0f, 0f, 2f), vibrato: 20, randomness: 90f, fadeOut: true).SetEase(Ease.OutQuad);
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            var e = h.Transform.LocalEulerAngles;
            // Euler angles may come back as 359 for a turn of -1, so each is measured as the
            // signed shortest difference from 0.
            Assert.Equal(0f, Rotations.DeltaAngle(0f, e.X), 1e-3);
            Assert.Equal(0f, Rotations.DeltaAngle(0f, e.Y), 1e-3);
            float z = Rotations.DeltaAngle(0f, e.Z);
            Assert.True(MathF.Abs(z) <= 2f + 1e-3f);
            largest = MathF.Max(largest, MathF.Abs(z));
        }

        Assert.True(largest > 0.5f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, h.Transform.LocalRotation) > 0.999999f);
    }

    /// <summary>
    /// The count follows duration times vibrato: 0.4 * 20 = 8. The last row would give only 0.5,
    /// and there the path keeps a minimum of two points. The closing zero brings the object back to
    /// its start.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 20, 8)]
    [InlineData(1f, 10, 10)]
    [InlineData(0.05f, 10, 2)]
    public void The_path_has_one_point_per_vibration_and_ends_at_zero(float duration, int vibrato, int points)
    {
        using var h = new TweenHost();
        var shake = (ShakeTween)h.Transform.ShakePosition(duration, Vector3.One, vibrato);
        Assert.Equal(points, shake.Points.Length);
        Assert.Equal(Vector3.Zero, shake.Points[^1]);
    }

    [Fact]
    public void Fading_out_shrinks_each_offset_and_not_fading_keeps_the_strength()
    {
        using var h = new TweenHost();
        var strength = new Vector3(0f, 3f, 0f);
        var fading = (ShakeTween)h.Transform.ShakePosition(1f, strength, 10, 0f, fadeOut: true);
        var steady = (ShakeTween)h.Transform.ShakePosition(1f, strength, 10, 0f, fadeOut: false);
        // The tenth point is the closing zero, so nine are compared. With fading, the size falls
        // from 3 at i = 0 through 2 at i = 3 to a third at i = 8.
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(3f * (1f - (i / 9f)), MathF.Abs(fading.Points[i].Y), 1e-4);
            Assert.Equal(3f, MathF.Abs(steady.Points[i].Y), 1e-4);
        }

        // Without randomness a one-axis shake turns straight back every time.
        for (int i = 1; i < 9; i++)
        {
            Assert.Equal(-MathF.Sign(steady.Points[i - 1].Y), MathF.Sign(steady.Points[i].Y));
        }
    }

    /// <summary>
    /// Each call builds a fresh engine, so equal paths mean that the random numbers come from state
    /// that starts the same in each engine. Randomness is set to 90 so that the paths depend on
    /// them.
    /// </summary>
    [Fact]
    public void Shakes_replay_from_the_engine_seed()
    {
        Vector3[] Path()
        {
            using var h = new TweenHost();
            return ((ShakeTween)h.Transform.ShakePosition(1f, Vector3.One, 10, 90f)).Points.ToArray();
        }

        Assert.Equal(Path(), Path());
    }
}
