namespace Fenrook.Engine;

/// <summary>
/// Collects the registrations of one scope, in order. Every registration is resolvable as its own
/// type unless <c>As...</c> names what it is resolvable as; an entry point is always resolvable as
/// every entry-point role it implements.
/// </summary>
public interface IContainerBuilder
{
    /// <summary>An object made elsewhere (arrays too). The container never disposes it.</summary>
    RegistrationBuilder RegisterInstance<T>(T instance)
        where T : class;

    /// <summary>A type the container builds on first need through its public constructor with the most parameters.</summary>
    RegistrationBuilder Register<T>(Lifetime lifetime = Lifetime.Singleton)
        where T : class;

    /// <summary>An object made by a function of the container on first need. The container does not dispose what it returns.</summary>
    RegistrationBuilder RegisterFactory<T>(Func<IObjectResolver, T> factory, Lifetime lifetime = Lifetime.Singleton)
        where T : class;

    /// <summary>
    /// The first component of the type in the scope's own scene, inactive objects included, found
    /// when the scope is built; its <c>Construct</c> methods are called with resolved arguments.
    /// </summary>
    RegistrationBuilder RegisterComponentInHierarchy<T>()
        where T : class;

    /// <summary>
    /// A type the container builds when the scope is built and drives through every entry-point role
    /// it implements (<see cref="IInitializable"/>, <see cref="IAsyncStartable"/>, <see cref="ITickable"/>,
    /// <see cref="ILateTickable"/>, <see cref="IFixedTickable"/>, <see cref="IDisposable"/>).
    /// </summary>
    RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton)
        where T : class;
}
