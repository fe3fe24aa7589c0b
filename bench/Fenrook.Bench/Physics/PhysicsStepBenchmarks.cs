using BenchmarkDotNet.Attributes;

namespace Fenrook.Bench.Physics;

/// <summary>
/// One 0.02 s physics step of a battle-sized scene (see <see cref="BattleScene"/>), on the
/// terrain collider at its default 33 × 33 and at 129 × 129. The scene's active set is thrown again
/// every 3 s, so iterations always see flights, impacts and settling; six cycles run in the set-up
/// (pools and lists reach their size), after which a step is expected to allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    private BattleScene _scene = null!;

    [Params(33, 129)]
    public int TerrainResolution { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BattleScene(TerrainResolution);
        if (!_scene.RestingAsleep)
        {
            throw new InvalidOperationException("The resting ragdolls did not fall asleep.");
        }

        for (int i = 0; i < BattleScene.CycleSteps * 6; i++)
        {
            _scene.Step();
        }
    }

    [Benchmark]
    public void Step() => _scene.Step();
}
