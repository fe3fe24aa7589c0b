/*
 * Measures the engine's per-component update overhead, using components whose Update only
 * increments a counter. Setup activates a scene, fills it with one component per object and steps
 * once, so that each measured frame runs over a settled scene.
 */
using BenchmarkDotNet.Attributes;
using Fenrook.Engine;

namespace Fenrook.Bench.Engine;

/// <summary>One frame of the loop with 10,000 active components that each have an Update.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameEngine _engine = null!;

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        var scene = _engine.Scenes.LoadScene("Bench").Scene;
        _engine.Scenes.SetActiveScene(scene);
        for (int i = 0; i < Components; i++)
        {
            new SceneObject("o").AddComponent<Counter>();
        }

        // Keeps any first-frame work on the new components out of the measurement.
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    private sealed class Counter : Component
    {
        private int _frames;

        protected internal override void Update() => _frames++;
    }
}
