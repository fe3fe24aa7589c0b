namespace Fenrook.Engine;

/// <summary>
/// One registration being described: what it is resolvable as. Without any <c>As...</c> call it is
/// resolvable as its own type (an entry point only as its roles).
/// </summary>
public sealed class RegistrationBuilder
{
    private static readonly Type[] RoleTypes =
    [
        typeof(IInitializable), typeof(IAsyncStartable), typeof(ITickable), typeof(ILateTickable), typeof(IFixedTickable), typeof(IDisposable),
    ];

    private readonly List<Type> _serviceTypes = new(2);

    internal RegistrationBuilder(RegistrationKind kind, Type selfType, Type implementationType, Lifetime lifetime, bool isEntryPoint)
    {
        Kind = kind;
        SelfType = selfType;
        ImplementationType = implementationType;
        Lifetime = lifetime;
        IsEntryPoint = isEntryPoint;
        if (isEntryPoint)
        {
            foreach (var role in RoleTypes)
            {
                if (role.IsAssignableFrom(implementationType))
                {
                    _serviceTypes.Add(role);
                }
            }
        }
    }

    internal RegistrationKind Kind { get; }

    /// <summary>The type it is resolvable as by default: the type registered.</summary>
    internal Type SelfType { get; }

    /// <summary>The type built, the runtime type of an instance, or the declared type of a factory or component.</summary>
    internal Type ImplementationType { get; }

    internal Lifetime Lifetime { get; }

    internal bool IsEntryPoint { get; }

    internal object? Instance { get; init; }

    internal Func<IObjectResolver, object>? Factory { get; init; }

    internal Func<Scene, object?>? Finder { get; init; }

    private bool HasExplicitTypes { get; set; }

    /// <summary>Also resolvable as T, which the registered type must implement.</summary>
    public RegistrationBuilder As<T>() => As(typeof(T));

    /// <summary>Also resolvable as each of the types, which the registered type must implement.</summary>
    public RegistrationBuilder As(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            ArgumentNullException.ThrowIfNull(type, nameof(types));
            if (!type.IsAssignableFrom(ImplementationType))
            {
                throw new ArgumentException($"{TypeNames.Of(ImplementationType)} cannot be registered as {TypeNames.Of(type)}: it does not implement it.", nameof(types));
            }

            Add(type);
        }

        HasExplicitTypes = true;
        return this;
    }

    /// <summary>Also resolvable as its own type.</summary>
    public RegistrationBuilder AsSelf()
    {
        Add(SelfType);
        HasExplicitTypes = true;
        return this;
    }

    /// <summary>Also resolvable as every interface its type implements.</summary>
    public RegistrationBuilder AsImplementedInterfaces()
    {
        foreach (var type in ImplementationType.GetInterfaces())
        {
            Add(type);
        }

        HasExplicitTypes = true;
        return this;
    }

    internal Type[] ServiceTypes()
    {
        if (!HasExplicitTypes && !IsEntryPoint)
        {
            return [SelfType];
        }

        return [.. _serviceTypes];
    }

    private void Add(Type type)
    {
        if (!_serviceTypes.Contains(type))
        {
            _serviceTypes.Add(type);
        }
    }
}
