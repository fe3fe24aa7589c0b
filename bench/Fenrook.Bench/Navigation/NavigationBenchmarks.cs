using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Engine;

namespace Fenrook.Bench.Navigation;

/// <summary>
/// The navigation surface of a battle: a 50 × 50 field of 129 × 129 rolling heights with eight
/// static props on the obstacle layer, default settings (0.25 cells: 200 × 200). Measured: the
/// full build at set-up, both halves of the update after one crater (the copy of its inputs on
/// the main thread, the build on a worker), and one path across the field.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const int ObstacleLayer = 6;

    private readonly NavigationPath _path = new();
    private GameEngine _engine = null!;
    private NavigationSurface _surface = null!;
    private NavigationBuildInput _craterInput = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        var ground = new SceneObject("Terrain").AddComponent<Field>();
        for (int i = 0; i < 8; i++)
        {
            var prop = new SceneObject("Prop") { Layer = ObstacleLayer };
            prop.Transform.Position = new Vector3(-18f + (i * 5f), 1f, (i % 2 == 0 ? -1f : 1f) * (4f + i));
            prop.AddComponent<BoxCollider>().Size = new Vector3(i % 3 == 0 ? 6f : 2f, 2f, 1.5f);
        }

        _surface = new SceneObject("Navigation").AddComponent<NavigationSurface>();
        _surface.ObstacleLayers = 1 << ObstacleLayer;
        _engine.Step(1f / 60f);
        _surface.BuildNavigation();
        ground.Crater = true;
        _craterInput = _surface.CollectInput();
        ground.Crater = false;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void FullBuild() => _surface.BuildNavigation();

    [Benchmark]
    public object UpdateInputsOnMainThread() => _surface.CollectInput();

    [Benchmark]
    public object UpdateBuildOnWorker() => NavigationGridBuilder.Build(_craterInput);

    [Benchmark]
    public int PathAcrossField()
    {
        _surface.CalculatePath(new Vector3(-23f, 0f, -23f), new Vector3(23f, 0f, 23f), NavigationAreas.All, _path);
        return _path.Corners.Count;
    }

    private sealed class Field : Component, INavigationHeightSource
    {
        private static readonly Vector3 Origin = new(-25f, 0f, -25f);

        // Kept as arrays, as the terrain keeps its heights: a copy is what the surface pays for.
        private readonly NavigationHeightGrid _hills = NavigationHeightGrid.FromFunction(Origin, new Vector2(50f), 129, 129, (x, z) => Height(x, z, false));
        private readonly NavigationHeightGrid _cratered = NavigationHeightGrid.FromFunction(Origin, new Vector2(50f), 129, 129, (x, z) => Height(x, z, true));

        public bool Crater { get; set; }

        public NavigationHeightGrid CopyNavigationHeights()
        {
            var from = Crater ? _cratered : _hills;
            return new NavigationHeightGrid(from.Origin, from.Size, from.ResolutionX, from.ResolutionZ, from.Heights);
        }

        private static float Height(float x, float z, bool crater)
        {
            float h = (1.2f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f)) + (0.5f * MathF.Sin((x + z) * 0.4f));
            float d = MathF.Sqrt((x * x) + (z * z));
            return crater && d < 3f ? h - (2f * (1f - (d * d / 9f))) : h;
        }
    }
}
