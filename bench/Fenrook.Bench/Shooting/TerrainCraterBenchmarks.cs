using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Bench.Shooting;

/// <summary>
/// One crater (radius 2, depth 1, and its paint) on the default 129 × 129 terrain, the collider at
/// 33 × 33 and at 129 × 129: queued edits, the brush, one height and one control upload, the
/// collider heights, the job over the collider vertices, and its vertices handed to the collider.
/// The job is completed at once here (the main thread helps with its batches), so the figure is
/// an upper bound of the main thread's share. Craters alternate with mounds so the heights stay in range.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TerrainCraterBenchmarks
{
    private GameEngine _engine = null!;
    private FenrookTerrainView _view = null!;
    private bool _down;

    [Params(33, 129)]
    public int ColliderResolution { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        var obj = new SceneObject("Terrain");
        obj.SetActive(false);
        _view = obj.AddComponent<FenrookTerrainView>();
        _view.ColliderResolution = new GridResolution(ColliderResolution, ColliderResolution);
        obj.SetActive(true);
        _engine.Step(1f / 60f);
        for (int i = 0; i < 20; i++)
        {
            Crater();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Crater()
    {
        _down = !_down;
        var p = new Vector3(3f, 0f, -2f);
        _view.AddHeight(p, 2f, _down ? -1f : 1f);
        _view.PaintColorLayer(p, 2f, _down ? 1 : 0, 1f);
        _view.ProcessPendingDeforms(immediate: true);
        _view.ProcessPendingPaints();
    }
}
