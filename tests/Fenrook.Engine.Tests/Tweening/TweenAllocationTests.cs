/*
 * Checks that tweens already running cost no managed memory per frame. It starts 200 objects'
 * worth of varied tweens and sequences, along with a material fade and a long shake, then compares
 * the thread's allocation counter before and after 120 frames. The looping tweens are endless and
 * the shake lasts 1000 s, so none of them ends while being measured.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var h = new TweenHost(frameDelta: 1f / 60f);
        var material = new Material(Shader.Lit);
        for (int i = 0; i < 200; i++)
        {
            var t = new SceneObject("o").Transform;
            t.TweenPosition(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBack);
            t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1.3f).SetLoops(-1).SetUpdatePhase(FramePhase.LateUpdate);
            float value = 0f;
            Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Incremental).SetUnscaled();
            Tweens.Sequence()
                .Append(t.TweenScale(2f, 0.3f))
                .AppendInterval(0.2f)
                .AppendCallback(() => value = 0f)
                .Append(t.TweenLocalPositionX(3f, 0.2f))
                .SetEase(Ease.OutBounce)
                .SetLoops(-1);
        }

        material.TweenColor(Color.Red, 0.4f).SetLoops(-1, LoopType.Yoyo);
        new SceneObject("shaker").Transform.ShakeRotation(1000f, new Vector3(0f, 0f, 5f), 30);

        // Warm-up comes first, because starting a tween and running code for the first time may
        // allocate. The measured 120 frames then last 2 s, enough for the 0.7 s sequences to loop
        // and fire their callbacks.
        h.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
