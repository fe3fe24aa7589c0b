/*
 * Checks that the frame loop allocates no managed memory on its thread once it has settled, using
 * a thousand objects with a Spinner and one extra hook. The thread's allocation counter is read
 * before and after a hundred frames.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

public class AllocationTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new TestHost(frameDelta: 0.05f);
        host.CreateScene();
        for (int i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("o");
            obj.AddComponent<Spinner>();
        }

        host.Engine.Loop.Add(FramePhase.Update, FrameOrder.Default, new NoopHook());
        // Warm-up frames keep one-time costs, such as first calls and Start, out of the
        // measurement.
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void FixedUpdate() => _angle += 1f;

        /// <summary>
        /// Writing a new rotation here and reading Position in LateUpdate puts transform work into
        /// the measured frames.
        /// </summary>
        protected internal override void Update() => Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, _angle, 0f);

        protected internal override void LateUpdate() => _ = Transform.Position;
    }

    private sealed class NoopHook : IFrameHook
    {
        public void Run(FramePhase phase)
        {
        }
    }
}
