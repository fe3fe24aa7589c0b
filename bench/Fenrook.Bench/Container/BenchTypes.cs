/*
 * Supplies a dependency graph for container benchmarks: empty configs, a chain of services, scene
 * components, entry points and one factory product. AddViews puts the components into the scene
 * and Configure registers everything with a builder; the views have to exist by the time the
 * container looks for them in the hierarchy. The types do no work of their own, so what is
 * measured is registering, resolving and constructing. The numbering carries the structure:
 * service N takes config N and service N - 1, and entry N takes service N + 5 and view N.
 */
using Fenrook.Engine;

namespace Fenrook.Bench.Container;

// Types of a scope shaped like the battle scope: 15 instances, 15 singles, 10 scene components,
// 9 entry points and a factory; the singles and entry points take constructor arguments.
public sealed class BenchConfig1 { }

/// <summary>
/// The configs are separate empty classes because the container tells registrations apart by type;
/// one class registered fifteen times would not give each service a dependency of its own.
/// </summary>
public sealed class BenchConfig2 { }

public sealed class BenchConfig3 { }

public sealed class BenchConfig4 { }

public sealed class BenchConfig5 { }

public sealed class BenchConfig6 { }

public sealed class BenchConfig7 { }

public sealed class BenchConfig8 { }

public sealed class BenchConfig9 { }

public sealed class BenchConfig10 { }

public sealed class BenchConfig11 { }

public sealed class BenchConfig12 { }

public sealed class BenchConfig13 { }

public sealed class BenchConfig14 { }

public sealed class BenchConfig15 { }

/// <summary>
/// The foot of the chain: the one service that needs only a config. BenchFactoryMade depends on it
/// as well.
/// </summary>
public sealed class BenchService1(BenchConfig1 config) { public BenchConfig1 Config { get; } = config; }

/// <summary>
/// From here on each service also takes the one before it, so resolving service N constructs all
/// the lower ones first: asking for BenchService3 leads through BenchService2 to BenchService1. As
/// singletons they are built once and then shared.
/// </summary>
public sealed class BenchService2(BenchConfig2 config, BenchService1 previous) { public BenchConfig2 Config { get; } = config; public BenchService1 Previous { get; } = previous; }

public sealed class BenchService3(BenchConfig3 config, BenchService2 previous) { public BenchConfig3 Config { get; } = config; public BenchService2 Previous { get; } = previous; }

public sealed class BenchService4(BenchConfig4 config, BenchService3 previous) { public BenchConfig4 Config { get; } = config; public BenchService3 Previous { get; } = previous; }

public sealed class BenchService5(BenchConfig5 config, BenchService4 previous) { public BenchConfig5 Config { get; } = config; public BenchService4 Previous { get; } = previous; }

public sealed class BenchService6(BenchConfig6 config, BenchService5 previous) { public BenchConfig6 Config { get; } = config; public BenchService5 Previous { get; } = previous; }

public sealed class BenchService7(BenchConfig7 config, BenchService6 previous) { public BenchConfig7 Config { get; } = config; public BenchService6 Previous { get; } = previous; }

/// <summary>
/// Kept in a property, like every argument in these types, so that an object built by the container
/// can be followed down its chain through Previous.
/// </summary>
public sealed class BenchService8(BenchConfig8 config, BenchService7 previous) { public BenchConfig8 Config { get; } = config; public BenchService7 Previous { get; } = previous; }

public sealed class BenchService9(BenchConfig9 config, BenchService8 previous) { public BenchConfig9 Config { get; } = config; public BenchService8 Previous { get; } = previous; }

public sealed class BenchService10(BenchConfig10 config, BenchService9 previous) { public BenchConfig10 Config { get; } = config; public BenchService9 Previous { get; } = previous; }

public sealed class BenchService11(BenchConfig11 config, BenchService10 previous) { public BenchConfig11 Config { get; } = config; public BenchService10 Previous { get; } = previous; }

public sealed class BenchService12(BenchConfig12 config, BenchService11 previous) { public BenchConfig12 Config { get; } = config; public BenchService11 Previous { get; } = previous; }

public sealed class BenchService13(BenchConfig13 config, BenchService12 previous) { public BenchConfig13 Config { get; } = config; public BenchService12 Previous { get; } = previous; }

public sealed class BenchService14(BenchConfig14 config, BenchService13 previous) { public BenchConfig14 Config { get; } = config; public BenchService13 Previous { get; } = previous; }

/// <summary>
/// The top of the chain. The entry points reach no further than BenchService14, so this one is
/// built only when it is asked for directly, and then needs all fifteen configs and the fourteen
/// services below it.
/// </summary>
public sealed class BenchService15(BenchConfig15 config, BenchService14 previous) { public BenchConfig15 Config { get; } = config; public BenchService14 Previous { get; } = previous; }

/// <summary>
/// The views are components, so they are added to scene objects instead of being constructed by the
/// container, which only has to find them. Each is its own type so that a search by type has one
/// match.
/// </summary>
public sealed class BenchView1 : Component { }

public sealed class BenchView2 : Component { }

public sealed class BenchView3 : Component { }

public sealed class BenchView4 : Component { }

public sealed class BenchView5 : Component { }

public sealed class BenchView6 : Component { }

public sealed class BenchView7 : Component { }

public sealed class BenchView8 : Component { }

public sealed class BenchView9 : Component { }

/// <summary>
/// No entry point takes this view; it is registered and searched for without being anybody's
/// constructor argument.
/// </summary>
public sealed class BenchView10 : Component { }

/// <summary>
/// Mixes both kinds of dependency: a service from the middle of the chain and a component from the
/// scene. If it is the first to be resolved, it brings in services 6 down to 1; with those in
/// place, each following entry point adds just one more service.
/// </summary>
public sealed class BenchEntry1(BenchService6 service, BenchView1 view) : IInitializable, ITickable, IDisposable
{
    public BenchService6 Service { get; } = service;

    public BenchView1 View { get; } = view;

    /// <summary>
    /// The three lifecycle methods are empty in all the entry points, so calling them costs the
    /// dispatch and nothing else.
    /// </summary>
    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

public sealed class BenchEntry2(BenchService7 service, BenchView2 view) : IInitializable, ITickable, IDisposable
{
    public BenchService7 Service { get; } = service;

    public BenchView2 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

public sealed class BenchEntry3(BenchService8 service, BenchView3 view) : IInitializable, ITickable, IDisposable
{
    public BenchService8 Service { get; } = service;

    public BenchView3 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

public sealed class BenchEntry4(BenchService9 service, BenchView4 view) : IInitializable, ITickable, IDisposable
{
    public BenchService9 Service { get; } = service;

    public BenchView4 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

/// <summary>
/// Implementing three interfaces gives the container three lists to enter each of these objects in:
/// those to initialise, to tick and to dispose.
/// </summary>
public sealed class BenchEntry5(BenchService10 service, BenchView5 view) : IInitializable, ITickable, IDisposable
{
    public BenchService10 Service { get; } = service;

    public BenchView5 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

public sealed class BenchEntry6(BenchService11 service, BenchView6 view) : IInitializable, ITickable, IDisposable
{
    public BenchService11 Service { get; } = service;

    public BenchView6 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

public sealed class BenchEntry7(BenchService12 service, BenchView7 view) : IInitializable, ITickable, IDisposable
{
    public BenchService12 Service { get; } = service;

    public BenchView7 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

public sealed class BenchEntry8(BenchService13 service, BenchView8 view) : IInitializable, ITickable, IDisposable
{
    public BenchService13 Service { get; } = service;

    public BenchView8 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

/// <summary>
/// The deepest entry point: its service stands on thirteen others, so resolving it alone into a
/// fresh scope constructs fourteen services.
/// </summary>
public sealed class BenchEntry9(BenchService14 service, BenchView9 view) : IInitializable, ITickable, IDisposable
{
    public BenchService14 Service { get; } = service;

    public BenchView9 View { get; } = view;

    public void Initialize() { }

    public void Tick() { }

    public void Dispose() { }
}

/// <summary>
/// Constructed by the lambda in Configure, not by the container's own constructor injection, which
/// makes it the one type here to exercise that path.
/// </summary>
public sealed class BenchFactoryMade(BenchService1 service) { public BenchService1 Service { get; } = service; }

/// <summary>
/// Holds the two steps of setting up a scope: AddViews for the scene, then Configure for the
/// builder. They are apart so that one set of views can serve several containers.
/// </summary>
internal static class BenchRegistrations
{
    /// <summary>
    /// One instance for the life of the process. Configure registers a new BenchConfig1 of its own,
    /// so a container's config is not this object.
    /// </summary>
    public static readonly BenchConfig1 Config1 = new();

    /// <summary>
    /// Needs a scene to put the objects in. Each call adds another ten, so call it once per scene
    /// to keep a single match for each view type.
    /// </summary>
    public static void AddViews()
    {
        new SceneObject("View1").AddComponent<BenchView1>();
        new SceneObject("View2").AddComponent<BenchView2>();
        new SceneObject("View3").AddComponent<BenchView3>();
        new SceneObject("View4").AddComponent<BenchView4>();
        new SceneObject("View5").AddComponent<BenchView5>();
        new SceneObject("View6").AddComponent<BenchView6>();
        new SceneObject("View7").AddComponent<BenchView7>();
        new SceneObject("View8").AddComponent<BenchView8>();
        new SceneObject("View9").AddComponent<BenchView9>();
        new SceneObject("View10").AddComponent<BenchView10>();
    }

    /// <summary>
    /// Makes 50 registrations. The order of the groups follows the dependencies, configs before
    /// services before entry points, but constructors run only when something is resolved.
    /// </summary>
    public static void Configure(IContainerBuilder b)
    {
        // The configs are created on each call, so every container gets its own set and the
        // fifteen small allocations count towards the cost of configuring.
        b.RegisterInstance(new BenchConfig1());
        b.RegisterInstance(new BenchConfig2());
        b.RegisterInstance(new BenchConfig3());
        b.RegisterInstance(new BenchConfig4());
        b.RegisterInstance(new BenchConfig5());
        b.RegisterInstance(new BenchConfig6());
        b.RegisterInstance(new BenchConfig7());
        b.RegisterInstance(new BenchConfig8());
        b.RegisterInstance(new BenchConfig9());
        b.RegisterInstance(new BenchConfig10());
        b.RegisterInstance(new BenchConfig11());
        b.RegisterInstance(new BenchConfig12());
        b.RegisterInstance(new BenchConfig13());
        b.RegisterInstance(new BenchConfig14());
        b.RegisterInstance(new BenchConfig15());
        // Only the type is given; the container has to find the constructor and its arguments
        // itself. Singleton matters to the shape: with a new instance for each request, every
        // entry point would rebuild its whole chain.
        b.Register<BenchService1>(Lifetime.Singleton);
        b.Register<BenchService2>(Lifetime.Singleton);
        b.Register<BenchService3>(Lifetime.Singleton);
        b.Register<BenchService4>(Lifetime.Singleton);
        b.Register<BenchService5>(Lifetime.Singleton);
        b.Register<BenchService6>(Lifetime.Singleton);
        b.Register<BenchService7>(Lifetime.Singleton);
        b.Register<BenchService8>(Lifetime.Singleton);
        b.Register<BenchService9>(Lifetime.Singleton);
        b.Register<BenchService10>(Lifetime.Singleton);
        b.Register<BenchService11>(Lifetime.Singleton);
        b.Register<BenchService12>(Lifetime.Singleton);
        b.Register<BenchService13>(Lifetime.Singleton);
        b.Register<BenchService14>(Lifetime.Singleton);
        b.Register<BenchService15>(Lifetime.Singleton);
        // Registers a lookup instead of an object: the component is to be found among the scene's
        // objects, so every type here needs its counterpart in AddViews.
        b.RegisterComponentInHierarchy<BenchView1>();
        b.RegisterComponentInHierarchy<BenchView2>();
        b.RegisterComponentInHierarchy<BenchView3>();
        b.RegisterComponentInHierarchy<BenchView4>();
        b.RegisterComponentInHierarchy<BenchView5>();
        b.RegisterComponentInHierarchy<BenchView6>();
        b.RegisterComponentInHierarchy<BenchView7>();
        b.RegisterComponentInHierarchy<BenchView8>();
        b.RegisterComponentInHierarchy<BenchView9>();
        b.RegisterComponentInHierarchy<BenchView10>();
        // AsSelf makes the entry point resolvable by its own class as well as through its
        // lifecycle interfaces.
        b.RegisterEntryPoint<BenchEntry1>().AsSelf();
        b.RegisterEntryPoint<BenchEntry2>().AsSelf();
        b.RegisterEntryPoint<BenchEntry3>().AsSelf();
        b.RegisterEntryPoint<BenchEntry4>().AsSelf();
        b.RegisterEntryPoint<BenchEntry5>().AsSelf();
        b.RegisterEntryPoint<BenchEntry6>().AsSelf();
        b.RegisterEntryPoint<BenchEntry7>().AsSelf();
        b.RegisterEntryPoint<BenchEntry8>().AsSelf();
        b.RegisterEntryPoint<BenchEntry9>().AsSelf();
        // The lambda asks the resolver for BenchService1 by hand and gets the same singleton that
        // BenchService2 holds as Previous.
        b.RegisterFactory(r => new BenchFactoryMade(r.Resolve<BenchService1>()), Lifetime.Singleton);
    }
}
