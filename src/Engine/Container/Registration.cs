/*
 * Turns a described RegistrationBuilder into the record a container resolves from, and derives its
 * roles and whether it is built early. After construction only the held object changes: an
 * instance is there from the start, anything else arrives through Keep.
 */
namespace Fenrook.Engine;

/// <summary>One registration of a built container, with the object it holds once made.</summary>
internal sealed class Registration
{
    private object? _value;

    internal Registration(RegistrationBuilder source, int index)
    {
        Kind = source.Kind;
        ImplementationType = source.ImplementationType;
        Lifetime = source.Lifetime;
        // A fresh array, so later As calls on the builder do not reach this registration. It must
        // be set before the roles, which are read from it.
        ServiceTypes = source.ServiceTypes();
        Factory = source.Factory;
        Finder = source.Finder;
        Index = index;
        Roles = RolesOf(ServiceTypes);
        // An entry point that implements no frame role, only IDisposable for example, is still
        // built early. The last test covers a plain registration exposed as a role, which the
        // dispatcher expects to find already made.
        IsEager = source.IsEntryPoint || Kind == RegistrationKind.Component || Roles != EntryPointRoles.None;
        if (source.Instance is { } instance)
        {
            _value = instance;
            HasValue = true;
        }
    }

    public RegistrationKind Kind { get; }

    public Type ImplementationType { get; }

    public Lifetime Lifetime { get; }

    public Type[] ServiceTypes { get; }

    public Func<IObjectResolver, object>? Factory { get; }

    public Func<Scene, object?>? Finder { get; }

    /// <summary>Position in the scope's registration order.</summary>
    public int Index { get; }

    /// <summary>The frame-driven roles it is resolvable as.</summary>
    public EntryPointRoles Roles { get; }

    /// <summary>Built when the scope is built rather than on first need.</summary>
    public bool IsEager { get; }

    public bool HasValue { get; private set; }

    public object? Value => _value;

    public void Keep(object value)
    {
        _value = value;
        HasValue = true;
    }

    /// <summary>
    /// Looks at what the registration is resolvable as, not at what the class implements: a plain
    /// registration of an ITickable class without any As call gets None and is not ticked. Types
    /// are compared exactly, so an interface derived from ITickable does not count by itself.
    /// </summary>
    private static EntryPointRoles RolesOf(Type[] serviceTypes)
    {
        var roles = EntryPointRoles.None;
        foreach (var type in serviceTypes)
        {
            if (type == typeof(IInitializable))
            {
                roles |= EntryPointRoles.Initialize;
            }
            else if (type == typeof(IAsyncStartable))
            {
                roles |= EntryPointRoles.Start;
            }
            else if (type == typeof(ITickable))
            {
                roles |= EntryPointRoles.Tick;
            }
            else if (type == typeof(ILateTickable))
            {
                roles |= EntryPointRoles.LateTick;
            }
            else if (type == typeof(IFixedTickable))
            {
                roles |= EntryPointRoles.FixedTick;
            }
        }

        return roles;
    }
}
