/*
 * Tests how resolution fails: missing registrations, dependency cycles, and factories that return
 * null or throw. Most tests resolve from a built scope and check the ContainerException's message,
 * since its wording is what a user has to go by. Errors met while a scope is being built do not
 * reach the caller but end up in the host's log.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Container;

public sealed class ResolutionErrorTests
{
    [Fact]
    public void A_missing_registration_names_the_requested_type_and_the_type_that_asked()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b =>
        {
            b.Register<NeedsService>();
            b.Register<NeedsNeedsService>();
        }, "Battle");

        var e = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<NeedsNeedsService>());

        // The message names the direct asker, NeedsService, not the type the test requested, and
        // the path then runs from the outermost request inward. The scope appears as 'TestScope',
        // not as "Battle", the name given above.
        Assert.StartsWith("Nothing is registered as IService, which NeedsService needs, in scope 'TestScope'", e.Message, StringComparison.Ordinal);
        Assert.Contains("NeedsNeedsService -> NeedsService", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_registration_asked_for_directly_names_the_type()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(_ => { });

        var e = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<IService>());

        // With no type asking, the "which ... needs" part drops out. TryResolve turns the same
        // miss into false and a null result.
        Assert.Equal("Nothing is registered as IService in scope 'TestScope' or its parents.", e.Message);
        Assert.False(scope.Container!.TryResolve<IService>(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void A_factory_that_resolves_something_missing_is_named_as_the_asker()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        // A Resolve call inside a factory counts as a need of the type the factory makes, so
        // NeedsService is named as the asker.
        var scope = Scopes.Add(b => b.RegisterFactory(r => new NeedsService(r.Resolve<IService>())));

        var e = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<NeedsService>());

        Assert.Contains("IService, which NeedsService needs", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cycle_is_an_error_that_names_the_cycle()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b =>
        {
            b.Register<CycleA>();
            b.Register<CycleB>();
            b.Register<CycleC>();
        });

        var e = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<CycleB>());

        // The path starts and ends with the type asked for, whatever the registration order.
        // Starting from CycleA therefore gives the same loop turned round, as checked below.
        Assert.Equal("Dependency cycle: CycleB -> CycleC -> CycleA -> CycleB.", e.Message);

        // The failed attempt leaves nothing half built behind: asking again reports the cycle again.
        var again = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<CycleA>());
        Assert.Equal("Dependency cycle: CycleA -> CycleB -> CycleC -> CycleA.", again.Message);
    }

    [Fact]
    public void A_cycle_among_entry_points_fails_the_build_with_the_cycle_in_the_log()
    {
        using var host = Scopes.Host();
        host.CreateScene();

        var scope = Scopes.Add(b =>
        {
            // Entry points are created during the build, so the cycle shows without any Resolve
            // call. AsSelf lets CycleC find CycleA by its own type, which closes the loop.
            b.RegisterEntryPoint<CycleA>().AsSelf();
            b.Register<CycleB>();
            b.Register<CycleC>();
        });

        Assert.False(scope.IsBuilt);
        Assert.Equal(1, host.Log.Count(LogSink.Exception, m => m.Contains("Dependency cycle: CycleA -> CycleB -> CycleC -> CycleA.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_factory_returning_null_is_an_error_naming_the_type()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        // The null! only quiets the compiler; the factory really returns null, which must become
        // an error and not be handed out.
        var scope = Scopes.Add(b => b.RegisterFactory<Service>(_ => null!));

        var e = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<Service>());

        Assert.Contains("factory of Service", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_constructor_that_throws_passes_its_own_error_and_can_be_retried()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        int calls = 0;
        // The first call makes calls 1 and throws, the second makes it 2 and returns a service.
        // The failure must not be kept, and Assert.Throws matches the exact type, so the exception
        // must arrive without a ContainerException around it.
        var scope = Scopes.Add(b => b.RegisterFactory<Service>(_ => ++calls == 1 ? throw new InvalidOperationException("not yet") : new Service()));

        Assert.Equal("not yet", Assert.Throws<InvalidOperationException>(() => scope.Container!.Resolve<Service>()).Message);
        Assert.NotNull(scope.Container!.Resolve<Service>());
    }

    [Fact]
    public void Generic_and_array_types_are_named_as_written()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(_ => { });

        var e = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<Dictionary<string, Config[]>>());

        // Types are written with their arguments and array brackets, not in the runtime's
        // Dictionary`2 form, but with runtime names such as String.
        Assert.Contains("Dictionary<String, Config[]>", e.Message, StringComparison.Ordinal);
    }
}
