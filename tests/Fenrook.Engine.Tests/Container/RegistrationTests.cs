/*
 * Tests what a registration leads to: the types an object is found under, when and how often it is
 * made, which constructor is used and which registrations are refused. Most tests register in the
 * callback given to Scopes.Add, which runs during that call, and then resolve from the scope's
 * container. The tests of argument checks take a builder from CaptureBuilder instead and call it
 * directly, because those errors are thrown at registration.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Container;

public sealed class RegistrationTests
{
    [Fact]
    public void A_single_under_an_interface_and_as_itself_is_one_object()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        // The As calls add up on one registration, so three types lead to one object. AsSelf is
        // needed because As on its own takes away the type's own name.
        var scope = Scopes.Add(b => b.Register<Service>().As<IService>().As<IOtherService>().AsSelf());
        var c = scope.Container!;

        var self = c.Resolve<Service>();

        Assert.Same(self, c.Resolve<IService>());
        Assert.Same(self, c.Resolve<IOtherService>());
        // The overload taking a Type must reach the same kept object as the generic one.
        Assert.Same(self, c.Resolve(typeof(Service)));
    }

    [Fact]
    public void A_single_is_made_on_first_need_only()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.Register<GameStateStub>();
        });
        // The scope is already built here, so an empty recorder shows that building it did not
        // construct the single.
        Assert.Empty(recorder.Lines);

        var first = scope.Container!.Resolve<GameStateStub>();

        Assert.Same(first, scope.Container.Resolve<GameStateStub>());
        Assert.Equal(["GameStateStub.ctor"], recorder.Lines);
    }

    [Fact]
    public void A_registration_given_interfaces_is_no_longer_resolvable_as_its_own_type()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b => b.Register<Service>().As<IService>());

        Assert.True(scope.Container!.TryResolve<IService>(out _));
        // As replaces the default registration under the type itself. TryResolve reports this as
        // false, where Resolve would throw.
        Assert.False(scope.Container.TryResolve<Service>(out _));
    }

    [Fact]
    public void As_implemented_interfaces_covers_every_interface()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b => b.Register<Service>().AsImplementedInterfaces());

        Assert.Same(scope.Container!.Resolve<IService>(), scope.Container.Resolve<IOtherService>());
    }

    [Fact]
    public void An_instance_resolves_as_registered_and_is_never_disposed()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var instance = new DisposableService(recorder);
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterInstance(instance).As<IService>().AsSelf();
        });

        Assert.Same(instance, scope.Container!.Resolve<IService>());
        Assert.Same(instance, scope.Container.Resolve<DisposableService>());
        scope.Dispose();

        // The one line comes from the test's own call to new. Disposing the scope adds no Dispose
        // line, because the container does not own an instance handed to it.
        Assert.Equal(["DisposableService.ctor"], recorder.Lines);
    }

    [Fact]
    public void An_array_instance_is_injected_as_it_is()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        Config[] configs = [new("a"), new("b")];
        var scope = Scopes.Add(b =>
        {
            // The array is registered as a whole, under Config[]. The constructor must receive
            // this very array, not a new one gathered from its elements.
            b.RegisterInstance(configs);
            b.Register<NeedsConfigs>();
        });

        Assert.Same(configs, scope.Container!.Resolve<NeedsConfigs>().Configs);
    }

    [Fact]
    public void An_array_parameter_without_an_array_registration_gets_every_registration_of_the_element_in_order()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var instance = new Service();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            // Registration order fixes the array order: the ready instance comes at index 0 and
            // the DisposableService, built by the container, at index 1.
            b.RegisterInstance(instance).As<IService>();
            b.Register<DisposableService>().As<IService>();
            b.Register<NeedsServices>();
        });

        var services = scope.Container!.Resolve<NeedsServices>().Services;

        Assert.Equal(2, services.Length);
        Assert.Same(instance, services[0]);
        Assert.IsType<DisposableService>(services[1]);
        // The array shares its elements with ordinary resolution: the second element is the same
        // kept object that a plain request for IService returns, the last registration being the
        // one that wins.
        Assert.Same(services[1], scope.Container.Resolve<IService>());
    }

    [Fact]
    public void A_factory_is_a_function_of_the_container_called_once()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        int calls = 0;
        var scope = Scopes.Add(b =>
        {
            b.Register<Service>().As<IService>();
            // The factory's return type, NeedsService, is what it is registered as. Two resolves
            // must leave calls at 1, and the IService it asks for is the container's shared
            // single.
            b.RegisterFactory(r =>
            {
                calls++;
                return new NeedsService(r.Resolve<IService>());
            });
        });
        var c = scope.Container!;

        var made = c.Resolve<NeedsService>();

        Assert.Same(made, c.Resolve<NeedsService>());
        Assert.Same(c.Resolve<IService>(), made.Service);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_constructor_with_the_most_parameters_is_used()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(new Recorder());
            b.Register<Service>().As<IService>();
            b.Register<ManyConstructors>();
        });

        // The choice goes by parameter count, seen here as Used being 2, with a Recorder and an
        // IService registered to fill the parameters.
        Assert.Equal(2, scope.Container!.Resolve<ManyConstructors>().Used);
    }

    [Fact]
    public void Two_widest_constructors_are_a_clear_error()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b => b.Register<TiedConstructors>());

        // The tie is reported when the type is resolved, not when it is registered, so the scope
        // itself builds.
        var e = Assert.Throws<ContainerException>(() => scope.Container!.Resolve<TiedConstructors>());
        Assert.Contains("TiedConstructors", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_container_and_the_scope_component_are_injectable()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var scope = Scopes.Add(b =>
        {
            b.Register<NeedsResolver>();
            b.Register<NeedsScope>();
        });

        // The test registers neither the container nor the scope; both are supplied by the
        // container itself. The scope must arrive through Scope and Concrete alike.
        Assert.Same(scope.Container, scope.Container!.Resolve<NeedsResolver>().Resolver);
        Assert.Same(scope, scope.Container.Resolve<NeedsScope>().Scope);
        Assert.Same(scope, scope.Container.Resolve<NeedsScope>().Concrete);
    }

    [Theory]
    [InlineData(typeof(IService))]
    [InlineData(typeof(LifetimeScope))]
    public void Abstract_types_and_components_cannot_be_registered_for_building(Type type)
    {
        var builder = CaptureBuilder();
        // The type is known only at run time, so Register is closed over it by reflection.
        // GetMethod by name alone needs a single method called Register; an overload would make it
        // throw an ambiguous match.
        var register = typeof(IContainerBuilder).GetMethod(nameof(IContainerBuilder.Register))!.MakeGenericMethod(type);

        // Invoke wraps whatever the method throws, so the real ArgumentException is the inner one.
        // The lifetime is passed explicitly because Invoke does not fill in optional arguments by
        // itself.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => register.Invoke(builder, [Lifetime.Singleton]));

        Assert.IsType<ArgumentException>(e.InnerException);
        Assert.Contains(type.Name, e.InnerException!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void As_rejects_an_interface_the_type_does_not_implement()
    {
        var builder = CaptureBuilder();

        var e = Assert.Throws<ArgumentException>(() => builder.Register<NeedsService>().As<IService>());

        Assert.Contains("NeedsService", e.Message, StringComparison.Ordinal);
        // This is a separate check from the one above, since the text "NeedsService" does not
        // contain "IService".
        Assert.Contains("IService", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_last_registration_of_a_type_wins()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var first = new Service();
        var second = new Service();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(first).As<IService>();
            b.RegisterInstance(second).As<IService>();
        });

        Assert.Same(second, scope.Container!.Resolve<IService>());
    }

    /// <summary>
    /// Scopes.Add runs the callback before it returns, so captured is set by then. The host is
    /// disposed on leaving this method, so the builder serves only for checks made at registration,
    /// not for building a scope.
    /// </summary>
    private static IContainerBuilder CaptureBuilder()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        IContainerBuilder? captured = null;
        Scopes.Add(b => captured = b);
        return captured!;
    }
}
