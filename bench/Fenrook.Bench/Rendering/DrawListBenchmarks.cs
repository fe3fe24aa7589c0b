using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Art;
using Fenrook.Engine;
using Fenrook.Gallery;

namespace Fenrook.Bench.Rendering;

/// <summary>
/// The CPU side of drawing a battle-sized scene each frame: the 129 × 129 terrain, 40 figures of
/// 11 parts, 20 effects of 200 particles (simulated and billboarded), 30 health bars of three
/// sliced sprites and 30 floating numbers. One frame builds the render queue (culling, mesh
/// draws, quads, sorting) and walks it the way the window renderer submits it, without the GPU.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly RenderQueue _queue = new();
    private readonly List<ParticleSystem> _effects = [];
    private GameEngine _engine = null!;
    private RenderWorld _world = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Backend = new HeadlessBackend() });
        _engine.Scenes.Register("Battle", _ => Build());
        var scene = _engine.Scenes.LoadScene("Battle").Scene;
        _engine.Scenes.SetActiveScene(scene);
        _engine.Step(1f / 60f);
        _world = RenderWorld.For(_engine);
        Frame();

        // The whole scene must be in view, or the figure would measure culling instead of drawing.
        if (_queue.CulledCount != 0 || _queue.Opaque.Count != 441 || _queue.Vertices.Length < 20 * 200 * 4)
        {
            throw new InvalidOperationException($"Scene not fully in view: {_queue.CulledCount} culled, {_queue.Opaque.Count} opaque, {_queue.Vertices.Length} quad vertices.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Queue built and submitted once; returns a checksum so nothing is optimised away.</summary>
    [Benchmark]
    public float Frame()
    {
        for (int i = 0; i < _effects.Count; i++)
        {
            _effects[i].Simulate(1f / 60f);
        }

        _queue.Build(_world, _camera);
        return Submit();
    }

    // What the window renderer does per draw besides the GL calls: matrices, and each quad vertex turned into bytes.
    private float Submit()
    {
        float sum = 0f;
        var opaque = _queue.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            var m = opaque[i].Renderer.Transform.LocalToWorldMatrix;
            sum += m.M41 + opaque[i].Mesh!.Version;
        }

        var blended = _queue.Blended;
        for (int i = 0; i < blended.Count; i++)
        {
            sum += blended[i].Distance;
        }

        var vertices = _queue.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            sum += Color.ToByte(v.Color.R) + Color.ToByte(v.Color.A) + v.Position.Z + v.Uv.X;
        }

        return sum;
    }

    private void Build()
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 18f, -22f);
        cameraObject.Transform.Forward = new Vector3(0f, 0f, 12f) - cameraObject.Transform.Position;
        new SceneObject("Sun").AddComponent<Light>();
        GalleryTerrain.Build();

        for (int i = 0; i < 40; i++)
        {
            var figure = FigureKit.Build(i % 2, $"Figure {i}");
            figure.Transform.Position = new Vector3(-15f + ((i % 10) * 3.3f), 0f, (i / 10) * 3f);
        }

        for (int i = 0; i < 20; i++)
        {
            var fx = new SceneObject($"Effect {i}").AddComponent<ParticleSystem>();
            fx.Transform.Position = new Vector3(-14f + (i * 1.5f), 1f, 12f);
            fx.MaxParticles = 200;
            fx.RateOverTime = 0f;
            fx.Bursts.Add(new ParticleBurst(0f, 200));
            fx.Shape = ParticleShape.Sphere;
            fx.StartLifetime = 1e6f;
            fx.StartSpeed = 0.2f;
            fx.Duration = 1e6f;
            fx.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            fx.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            _effects.Add(fx);
        }

        for (int i = 0; i < 30; i++)
        {
            var bar = new SceneObject($"Bar {i}");
            bar.Transform.Position = new Vector3(-15f + ((i % 10) * 3.3f), 2.4f, (i / 10) * 3f);
            for (int s = 0; s < 3; s++)
            {
                var sprite = new SceneObject("Fill").AddComponent<SpriteRenderer>();
                sprite.Transform.SetParent(bar.Transform, false);
                sprite.Sprite = SpriteArt.Bar;
                sprite.DrawMode = SpriteDrawMode.Sliced;
                sprite.Size = new Vector2(1.2f - (s * 0.2f), 0.2f);
                sprite.SortOrder = s;
            }

            var number = new SceneObject($"Number {i}").AddComponent<WorldText>();
            number.Transform.Position = bar.Transform.Position + new Vector3(0f, 0.5f, 0f);
            number.Text = "25";
        }
    }
}
