/*
 * Checks that a scroller moves a raw image's UV rectangle by its speed each frame and wraps the
 * offset so that it stays between -1 and 1. Both components sit on one scene object, and stepping
 * the host drives them. A second case leaves the image out and expects neither movement nor logged
 * errors.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;
using Fenrook.UI;

namespace Fenrook.Game.Tests.Presentation;

public class RawImageUVScrollerTests
{
    [Theory]
    [InlineData(0.37f, 0.11f)]
    [InlineData(-0.29f, -1.7f)]
    public void The_offset_stays_within_minus_one_and_one_however_long_it_runs(float speedX, float speedY)
    {
        using var host = new TestHost(frameDelta: 1f / 30f);
        host.CreateScene();
        var obj = new SceneObject("Background");
        var raw = obj.AddComponent<RawImage>();
        raw.UvRect = new Rect(0.5f, 0.25f, 2f, 3f);
        var scroller = obj.AddComponent<RawImageUVScroller>();
        scroller.ScrollSpeed = new Vector2(speedX, speedY);

        host.Step();
        Assert.Equal(0.5f + (speedX / 30f), raw.UvRect.X, 4);
        // 3000 frames of 1/30 s make 100 s, so a speed of 0.37 covers 37 whole widths and must
        // wrap many times. A negative speed still starts from 0.5, so X may be positive at first,
        // hence the upper bound of 0.5 below.
        for (int i = 0; i < 3000; i++)
        {
            host.Step();
            var uv = raw.UvRect;
            Assert.InRange(uv.X, -0.99999f, 0.99999f);
            Assert.InRange(uv.Y, -0.99999f, 0.99999f);
            Assert.Equal(2f, uv.Width);
            Assert.Equal(3f, uv.Height);

            // The remainder keeps the sign of the speed.
            Assert.True(speedX >= 0f ? uv.X >= 0f : uv.X <= 0.5f);
        }
    }

    [Fact]
    public void Without_a_raw_image_the_scroller_does_nothing()
    {
        using var host = new TestHost();
        host.CreateScene();
        var scroller = new SceneObject("Lonely").AddComponent<RawImageUVScroller>();

        host.Step(3);

        Assert.Equal(Vector2.Zero, scroller.CurrentOffset);
        Assert.DoesNotContain(host.Log.Entries, e => e.Sink is LogSink.Exception or LogSink.Error);
    }
}
