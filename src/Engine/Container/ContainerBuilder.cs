/*
 * Collects registrations as RegistrationBuilder entries and turns them into an array of
 * Registration. Each register method notes how its object comes about (a given instance, a
 * concrete type, a factory or a scene search) and stores the entry through Add. Build reads the
 * list as it stands when called, so entries added afterwards are not in the array it returned.
 */
namespace Fenrook.Engine;

/// <summary>The builder a lifetime scope hands to its configure operation.</summary>
internal sealed class ContainerBuilder : IContainerBuilder
{
    private readonly List<RegistrationBuilder> _registrations = [];

    /// <summary>
    /// Records the compile-time T beside the instance's runtime type: a Foo passed as IFoo gives
    /// the pair IFoo and Foo.
    /// </summary>
    public RegistrationBuilder RegisterInstance<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Add(new RegistrationBuilder(RegistrationKind.Instance, typeof(T), instance.GetType(), Lifetime.Singleton, isEntryPoint: false) { Instance = instance });
    }

    public RegistrationBuilder Register<T>(Lifetime lifetime = Lifetime.Singleton)
        where T : class
    {
        RequireConcrete(typeof(T));
        return Add(new RegistrationBuilder(RegistrationKind.Type, typeof(T), typeof(T), lifetime, isEntryPoint: false));
    }

    /// <summary>
    /// T fills both type slots, because what the factory really returns is unknown until it runs.
    /// </summary>
    public RegistrationBuilder RegisterFactory<T>(Func<IObjectResolver, T> factory, Lifetime lifetime = Lifetime.Singleton)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        return Add(new RegistrationBuilder(RegistrationKind.Factory, typeof(T), typeof(T), lifetime, isEntryPoint: false) { Factory = factory });
    }

    public RegistrationBuilder RegisterComponentInHierarchy<T>()
        where T : class =>
        Add(new RegistrationBuilder(RegistrationKind.Component, typeof(T), typeof(T), Lifetime.Singleton, isEntryPoint: false)
        {
            // Nothing is searched here; the lookup waits until Finder is called with a scene, and
            // it counts inactive objects too.
            Finder = static scene => scene.FindComponent<T>(includeInactive: true),
        });

    public RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton)
        where T : class
    {
        RequireConcrete(typeof(T));
        return Add(new RegistrationBuilder(RegistrationKind.Type, typeof(T), typeof(T), lifetime, isEntryPoint: true));
    }

    /// <summary>Freezes the registrations, in order, after the ones the scope adds itself.</summary>
    internal Registration[] Build(IReadOnlyList<RegistrationBuilder> first)
    {
        var result = new Registration[first.Count + _registrations.Count];
        int i = 0;
        foreach (var r in first)
        {
            result[i] = new Registration(r, i);
            i++;
        }

        foreach (var r in _registrations)
        {
            // The index runs on from the first list: with two entries there, the builder's own
            // start at 2.
            result[i] = new Registration(r, i);
            i++;
        }

        return result;
    }

    /// <summary>
    /// Skips the list, so the entry reaches Build only if passed in through its parameter.
    /// </summary>
    internal static RegistrationBuilder Instance(Type selfType, object instance) =>
        new(RegistrationKind.Instance, selfType, instance.GetType(), Lifetime.Singleton, isEntryPoint: false) { Instance = instance };

    /// <summary>
    /// Rejects unbuildable types at the register call, before anything is stored.
    /// </summary>
    private static void RequireConcrete(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            throw new ArgumentException($"{TypeNames.Of(type)} is abstract; register a concrete type, an instance or a factory.", nameof(type));
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{TypeNames.Of(type)} is a component and cannot be built by the container; register it in the hierarchy or as an instance.", nameof(type));
        }
    }

    private RegistrationBuilder Add(RegistrationBuilder registration)
    {
        _registrations.Add(registration);
        return registration;
    }
}
