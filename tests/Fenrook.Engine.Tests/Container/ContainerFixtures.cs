/*
 * Supplies the scopes, recorder and fake services that the container tests register. Scopes.Add
 * puts a TestScope on a new object, and its Configure passes the builder to the test's callback.
 * Fakes that take a Recorder write a line per call to it, so a test can compare the order of
 * construction, ticks and disposal as plain strings. The others have shapes that exercise the
 * resolver, such as cycles, several constructors, arrays and scene components, or they fail on
 * purpose.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Container;

/// <summary>A scope whose registrations are given by the test.</summary>
internal sealed class TestScope : LifetimeScope
{
    public Action<IContainerBuilder>? Configuring { get; init; }

    protected override void Configure(IContainerBuilder builder) => Configuring?.Invoke(builder);
}

/// <summary>A second scope type, for tests that resolve a scope by its own type.</summary>
internal sealed class OtherScope : LifetimeScope
{
    public Action<IContainerBuilder>? Configuring { get; init; }

    protected override void Configure(IContainerBuilder builder) => Configuring?.Invoke(builder);
}

/// <summary>Every call of the fakes, in order; phases are recorded where a test asks for them.</summary>
internal sealed class Recorder
{
    public List<string> Lines { get; } = [];

    public bool WithPhase { get; init; }

    public void Add(string line)
    {
        // The phase is added only inside a frame, so a line recorded while a scope is built or
        // disposed between frames stays bare even with WithPhase set.
        if (WithPhase && GameEngine.Current is { Loop.InFrame: true } engine)
        {
            line += "@" + engine.Loop.CurrentPhase;
        }

        Lines.Add(line);
    }

    /// <summary>
    /// Looks for the text anywhere in the line, not just at its end, so ".Tick" still finds a line
    /// with a phase appended.
    /// </summary>
    public string[] Matching(string suffix) => [.. Lines.Where(l => l.Contains(suffix, StringComparison.Ordinal))];
}

internal static class Scopes
{
    /// <summary>Adds a scope to a new object of the active scene; it builds at once when the scene runs.</summary>
    public static TestScope Add(Action<IContainerBuilder> configure, string name = "Scope", bool projectRoot = false)
    {
        var obj = new SceneObject(name);
        // The callback is set before the component is added, because adding it to a running scene
        // builds the scope at once and calls Configure.
        return obj.AddComponent(new TestScope { Configuring = configure, IsProjectRoot = projectRoot });
    }

    public static TestHost Host() => new(frameDelta: 0.02f);
}

/// <summary>Records construction and dispose by its type name.</summary>
internal abstract class Recording : IDisposable
{
    protected Recording(Recorder recorder)
    {
        Recorder = recorder;
        // Runs in the base constructor, so a line is written as each derived fake is made and the
        // lines give the order of construction.
        Recorder.Add(Name + ".ctor");
    }

    /// <summary>
    /// The run-time type, so a derived class records its own name without any code of its own.
    /// </summary>
    public string Name => GetType().Name;

    protected Recorder Recorder { get; }

    public virtual void Dispose() => Recorder.Add(Name + ".Dispose");
}

internal sealed class GameStateStub(Recorder recorder) : Recording(recorder);

internal sealed class AppEntry(Recorder recorder) : Recording(recorder), IInitializable, IAsyncStartable
{
    public void Initialize() => Recorder.Add(Name + ".Initialize");

    public Task StartAsync(CancellationToken cancellation)
    {
        Recorder.Add(Name + ".StartAsync");
        return Task.CompletedTask;
    }
}

/// <summary>
/// Needs a GameStateStub, so resolving this entry forces the stub to be made first, wherever it was
/// registered.
/// </summary>
internal sealed class AnalyticsEntry(Recorder recorder, GameStateStub state) : Recording(recorder), IInitializable, ITickable
{
    public GameStateStub State { get; } = state;

    public void Initialize() => Recorder.Add(Name + ".Initialize");

    public void Tick() => Recorder.Add(Name + ".Tick");
}

internal sealed class AutoSaveEntry(Recorder recorder) : Recording(recorder), IInitializable, ITickable
{
    public void Initialize() => Recorder.Add(Name + ".Initialize");

    public void Tick() => Recorder.Add(Name + ".Tick");
}

/// <summary>
/// Left unsealed for the entries below, which differ only in their type name and so in the lines
/// they record.
/// </summary>
internal class TickEntry(Recorder recorder) : Recording(recorder), ITickable
{
    public void Tick() => Recorder.Add(Name + ".Tick");
}

internal sealed class SquadsEntry(Recorder recorder) : TickEntry(recorder);

internal sealed class PropsEntry(Recorder recorder) : TickEntry(recorder);

internal sealed class HealthBarsEntry(Recorder recorder) : TickEntry(recorder);

internal sealed class CountersEntry(Recorder recorder) : TickEntry(recorder);

internal sealed class ProjectilesEntry(Recorder recorder) : Recording(recorder), IFixedTickable
{
    public void FixedTick() => Recorder.Add(Name + ".FixedTick");
}

/// <summary>
/// Has a start but no Initialize, so a test can see whether its start waits for the Initialize of
/// other entries.
/// </summary>
internal sealed class BattleEntry(Recorder recorder) : Recording(recorder), IAsyncStartable
{
    public Task StartAsync(CancellationToken cancellation)
    {
        Recorder.Add(Name + ".StartAsync");
        return Task.CompletedTask;
    }
}

internal sealed class AimEntry(Recorder recorder) : Recording(recorder), ILateTickable
{
    public void LateTick() => Recorder.Add(Name + ".LateTick");
}

/// <summary>A tick-only entry point that is not disposable.</summary>
internal sealed class TeamBarsEntry(Recorder recorder) : ITickable
{
    public void Tick() => recorder.Add(nameof(TeamBarsEntry) + ".Tick");
}

internal sealed class ThrowingTick : ITickable
{
    public int Calls { get; private set; }

    public void Tick()
    {
        // Counted before the throw, so calls show up even though none of them returns normally.
        Calls++;
        throw new InvalidOperationException("tick broke");
    }
}

internal interface IService
{
}

internal interface IOtherService
{
}

/// <summary>
/// Implements two interfaces, so one registration can be resolved under either.
/// </summary>
internal sealed class Service : IService, IOtherService
{
}

internal sealed class DisposableService(Recorder recorder) : Recording(recorder), IService;

internal sealed class ThrowingDispose(Recorder recorder) : Recording(recorder)
{
    public override void Dispose()
    {
        // Records the call before throwing, so the failing dispose still appears in the recorded
        // order.
        base.Dispose();
        throw new InvalidOperationException("dispose broke");
    }
}

internal sealed class NeedsService(IService service)
{
    public IService Service { get; } = service;
}

internal sealed class NeedsNeedsService(NeedsService inner)
{
    public NeedsService Inner { get; } = inner;
}

/// <summary>
/// CycleA needs CycleB, which needs CycleC, which needs CycleA again, so constructor injection can
/// complete none of them.
/// </summary>
internal sealed class CycleA(CycleB b)
{
    public CycleB B { get; } = b;
}

internal sealed class CycleB(CycleC c)
{
    public CycleC C { get; } = c;
}

internal sealed class CycleC(CycleA a)
{
    public CycleA A { get; } = a;
}

/// <summary>
/// Used holds the number of parameters of the constructor that ran, which shows the container's
/// choice.
/// </summary>
internal sealed class ManyConstructors
{
    public ManyConstructors() => Used = 0;

    public ManyConstructors(IService service) => Used = 1;

    public ManyConstructors(IService service, Recorder recorder) => Used = 2;

    public int Used { get; }
}

/// <summary>
/// Both constructors take one parameter, so their count cannot decide between them. Service is null
/// when the Recorder one ran.
/// </summary>
internal sealed class TiedConstructors
{
    public TiedConstructors(IService service) => Service = service;

    public TiedConstructors(Recorder recorder) => Service = null;

    public IService? Service { get; }
}

internal sealed class Config(string name)
{
    public string Name { get; } = name;
}

internal sealed class NeedsConfigs(Config[] configs)
{
    public Config[] Configs { get; } = configs;
}

internal sealed class NeedsServices(IService[] services)
{
    public IService[] Services { get; } = services;
}

internal sealed class NeedsResolver(IObjectResolver resolver)
{
    public IObjectResolver Resolver { get; } = resolver;
}

/// <summary>
/// Asks for the scope by its base type and by its concrete type, so a test can compare the two.
/// </summary>
internal sealed class NeedsScope(LifetimeScope scope, TestScope concrete)
{
    public LifetimeScope Scope { get; } = scope;

    public TestScope Concrete { get; } = concrete;
}

/// <summary>A scene component that takes its services by method injection.</summary>
internal sealed class InjectedView : Component
{
    public IService? Service { get; private set; }

    public Recorder? Recorder { get; private set; }

    public int Calls { get; private set; }

    public void Construct(IService service, Recorder recorder)
    {
        Service = service;
        Recorder = recorder;
        // Counts injections, so a test can tell one from several.
        Calls++;
        recorder.Add(nameof(InjectedView) + ".Construct");
    }
}

internal sealed class PlainView : Component
{
}

internal sealed class NeedsView(InjectedView view)
{
    public InjectedView View { get; } = view;
}

/// <summary>An asynchronous start that waits for its token, to observe cancellation.</summary>
internal sealed class WaitingStart : IAsyncStartable
{
    public CancellationToken Token { get; private set; }

    public bool Ended { get; private set; }

    public async Task StartAsync(CancellationToken cancellation)
    {
        Token = cancellation;
        try
        {
            // The delay has no end of its own, so only cancellation completes it. The finally
            // block then sets Ended, and the cancellation exception carries on into the returned
            // task.
            await Task.Delay(Timeout.Infinite, cancellation).ConfigureAwait(false);
        }
        finally
        {
            Ended = true;
        }
    }
}

internal sealed class FailingStart : IAsyncStartable
{
    /// <summary>
    /// The call returns normally with a faulted task, unlike ThrowingStart, which throws before
    /// there is a task to await.
    /// </summary>
    public Task StartAsync(CancellationToken cancellation) => Task.FromException(new InvalidOperationException("start broke"));
}

internal sealed class ThrowingStart : IAsyncStartable
{
    public Task StartAsync(CancellationToken cancellation) => throw new InvalidOperationException("start threw");
}

internal sealed class CancelledStart : IAsyncStartable
{
    /// <summary>
    /// FromCanceled accepts only a token that is already cancelled, hence the true. The token has
    /// no link to the one passed in.
    /// </summary>
    public Task StartAsync(CancellationToken cancellation) => Task.FromCanceled(new CancellationToken(true));
}
