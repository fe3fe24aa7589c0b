/*
 * Times dependency resolution and scope building in a headless engine. Setup loads and activates
 * one scene, builds a scope from the shared registrations, resolves the service once, and then
 * makes an empty child scope under it. The two resolve benchmarks reuse those containers, while
 * the build benchmark makes and destroys a scope of its own on each call.
 */
using BenchmarkDotNet.Attributes;
using Fenrook.Engine;

namespace Fenrook.Bench.Container;

/// <summary>Resolving a built single (in the scope and through a parent) and building a scope of 50 registrations.</summary>
[MemoryDiagnoser]
public class ContainerBenchmarks
{
    private GameEngine _engine = null!;
    private Scene _scene = null!;
    private IObjectResolver _container = null!;
    private IObjectResolver _child = null!;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.Backend = new CapturingLogBackend();
        _engine = new GameEngine(new EngineOptions { Backend = new HeadlessBackend() });
        _engine.Scenes.Register("Bench", _ => BenchRegistrations.AddViews());
        _scene = _engine.Scenes.LoadScene("Bench").Scene;
        _engine.Scenes.SetActiveScene(_scene);
        var scope = NewScope();
        if (!scope.IsBuilt)
        {
            throw new InvalidOperationException("The benchmark scope did not build: " + string.Join(Environment.NewLine, ((CapturingLogBackend)ConsoleLog.Backend).Lines(LogSink.Exception)));
        }

        _container = scope.Container!;
        // Resolving once here moves the construction into setup, so the benchmarks time only the
        // lookup of a built instance.
        _container.Resolve<BenchService15>();
        // The override makes the new scope a child of this one. It registers nothing itself, so
        // its lookups have to go to the parent.
        using (LifetimeScope.OverrideParent(scope))
        {
            _child = new SceneObject("Child").AddComponent(new BenchScope(_ => { })).Container!;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public object ResolveBuiltSingle() => _container.Resolve<BenchService15>();

    [Benchmark]
    public object ResolveBuiltSingleThroughParent() => _child.Resolve<BenchService15>();

    [Benchmark]
    public bool BuildScopeOf50Registrations()
    {
        var scope = NewScope();
        bool built = scope.IsBuilt;
        // Removed within the operation, so scopes do not pile up in the scene across iterations.
        EngineObject.DestroyImmediate(scope.SceneObject);
        return built;
    }

    private static BenchScope NewScope() =>
        new SceneObject("Scope").AddComponent(new BenchScope(BenchRegistrations.Configure));

    private sealed class BenchScope(Action<IContainerBuilder> configure) : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder) => configure(builder);
    }
}
