/*
 * Measures an engine frame whose load is a fixed crowd of tweens. Setup deals the objects out over
 * five kinds of animation, 400 of each at a count of 2,000, and all of them loop without end, so
 * the load does not shrink as frames pass.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Engine;

namespace Fenrook.Bench.Tweening;

/// <summary>One frame with 2,000 running tweens: moves, rotations, scales, plain values and sequences.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private GameEngine _engine = null!;

    [Params(2_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        var scene = _engine.Scenes.LoadScene("Bench").Scene;
        _engine.Scenes.SetActiveScene(scene);
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("o").Transform;
            // The remainder picks the kind, so neighbouring objects differ: i = 7 gives 2, a scale
            // tween.
            switch (i % 5)
            {
                case 0:
                    t.TweenPosition(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1.3f).SetLoops(-1).SetEase(Ease.InOutSine);
                    break;
                case 2:
                    // Updated in the LateUpdate phase, so a measured frame has tweens in more than
                    // one phase.
                    t.TweenScale(2f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack).SetUpdatePhase(FramePhase.LateUpdate);
                    break;
                case 3:
                    // Declared inside the loop body, so each tween's two lambdas capture a
                    // variable of their own.
                    float value = 0f;
                    Fenrook.Engine.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Incremental);
                    break;
                default:
                    // One cycle lasts 0.4 seconds: a 0.1 second pause, then the 0.3 second move,
                    // with the joined 0.2 second scale running beside it.
                    Fenrook.Engine.Tweens.Sequence()
                        .AppendInterval(0.1f)
                        .Append(t.TweenLocalPositionX(3f, 0.3f))
                        .Join(t.TweenScale(0.5f, 0.2f))
                        .SetEase(Ease.OutCubic)
                        .SetLoops(-1);
                    break;
            }
        }

        // Takes the tweens' first update out of the measurement.
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}
