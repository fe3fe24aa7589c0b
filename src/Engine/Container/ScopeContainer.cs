/*
 * Resolves services by type through Find, which walks from this container up its parents and
 * passes a registration without a value to Build on the container holding it. Build picks the way
 * to make the object, and the arguments it needs come back through Find, so a dependency graph is
 * built depth first. Each finished value is handed to its registration, whose HasValue lets later
 * lookups skip Build. Nested builds share the per-thread _building stack, which exposes cycles and
 * supplies the path for error messages. Dispose ends the container: lookups that start here and
 * builds made here then throw.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Fenrook.Engine;

/// <summary>
/// The container of one lifetime scope. It looks a type up in its own registrations, then in its
/// parent's; an object is built by the container that holds its registration, so a parent's single
/// never sees a child's services. Main thread only.
/// </summary>
internal sealed class ScopeContainer : IObjectResolver
{
    // Registrations being built on this thread, across parents and children, for cycle reports.
    [ThreadStatic]
    private static List<Registration>? _building;

    private readonly ScopeContainer? _parent;
    /// <summary>
    /// Each array keeps registration order: a single lookup takes the last entry, an array lookup
    /// takes them all.
    /// </summary>
    private readonly Dictionary<Type, Registration[]> _byType = [];
    /// <summary>
    /// Filled only by Construct, in order of completion, so factory results, found components and
    /// ready instances are not disposed by this container.
    /// </summary>
    private readonly List<object> _disposables = [];
    /// <summary>
    /// Null for a scope outside any scene; building a Component registration then throws.
    /// </summary>
    private readonly Scene? _scene;
    private bool _disposed;

    /// <summary>
    /// Only indexes the registrations; nothing is built until something is resolved.
    /// </summary>
    internal ScopeContainer(string name, ScopeContainer? parent, Scene? scene, Registration[] registrations)
    {
        Name = name;
        _parent = parent;
        _scene = scene;
        Registrations = registrations;
        // A registration with several service types is listed under each as the same object, so
        // they share one value. Example: A then B, both registered as IFoo, give [A, B]; resolving
        // IFoo yields B, and IFoo[] yields both.
        var lists = new Dictionary<Type, List<Registration>>();
        foreach (var r in registrations)
        {
            foreach (var type in r.ServiceTypes)
            {
                if (!lists.TryGetValue(type, out var list))
                {
                    lists[type] = list = new List<Registration>(1);
                }

                list.Add(r);
            }
        }

        foreach (var (type, list) in lists)
        {
            _byType[type] = [.. list];
        }
    }

    public IObjectResolver? Parent => _parent;

    /// <summary>The scope's name, for messages.</summary>
    internal string Name { get; }

    internal Registration[] Registrations { get; }

    internal bool IsDisposed => _disposed;

    public object Resolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Find(type, null, required: true)!;
    }

    public T Resolve<T>()
        where T : class => (T)Find(typeof(T), null, required: true)!;

    public bool TryResolve(Type type, [NotNullWhen(true)] out object? instance)
    {
        // False means only that no registration matched; a failing build, a cycle or a disposed
        // container still throws.
        ArgumentNullException.ThrowIfNull(type);
        instance = Find(type, null, required: false);
        return instance is not null;
    }

    public bool TryResolve<T>([NotNullWhen(true)] out T? instance)
        where T : class
    {
        instance = (T?)Find(typeof(T), null, required: false);
        return instance is not null;
    }

    public override string ToString() => Name;

    /// <summary>The registration's object, built now when it is not yet.</summary>
    internal object Get(Registration registration) =>
        registration.HasValue ? registration.Value! : Build(registration);

    /// <summary>Disposes what this container built, last made first; each failure is logged.</summary>
    internal void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before the loop, so an object that resolves from this container while being disposed
        // gets an exception, and a nested Dispose call returns at once.
        _disposed = true;
        // Constructor arguments are built before the object that takes them, so walking backwards
        // disposes a dependent before its dependencies.
        for (int i = _disposables.Count - 1; i >= 0; i--)
        {
            var d = (IDisposable)_disposables[i];
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                EntryPointException.Log(d.GetType(), nameof(IDisposable.Dispose), e);
            }
        }

        _disposables.Clear();
    }

    /// <summary>
    /// Tries the exact type in the whole parent chain before treating an array as a collection, so
    /// a registration of T[] itself, even in a parent, wins over gathering the T registrations. The
    /// requester serves only the error message.
    /// </summary>
    private object? Find(Type type, Registration? requester, bool required)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (var c = this; c is not null; c = c._parent)
        {
            if (c._byType.TryGetValue(type, out var found))
            {
                // The last registration of a type is the one it resolves to.
                var r = found[^1];
                return r.HasValue ? r.Value : c.Build(r);
            }
        }

        // True only for one-dimensional, zero-based arrays, so a type such as T[,] must be
        // registered itself.
        if (type.IsSZArray)
        {
            var element = type.GetElementType()!;
            for (var c = this; c is not null; c = c._parent)
            {
                // The nearest container with the element type supplies the whole array; parents
                // are not merged in. With one registration here and three in the parent, the array
                // has length 1. With none in the chain, the lookup counts as missing rather than
                // giving an empty array.
                if (c._byType.TryGetValue(element, out var all))
                {
                    // The array is new on each call, and the element type is known only at run
                    // time, hence the reflective creation.
                    var array = Array.CreateInstance(element, all.Length);
                    for (int i = 0; i < all.Length; i++)
                    {
                        array.SetValue(c.Get(all[i]), i);
                    }

                    return array;
                }
            }
        }

        if (!required)
        {
            return null;
        }

        throw Missing(type, requester);
    }

    /// <summary>
    /// Call it on the container that holds the registration, and only while that has no value:
    /// dependencies are looked up from this container.
    /// </summary>
    private object Build(Registration registration)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // A thread-static field starts out null on each thread, so the stack is created on first
        // use.
        var building = _building ??= [];
        // A registration still on the stack is being asked for by something its own build needs,
        // so going on would recurse without end.
        if (building.Contains(registration))
        {
            throw Cycle(building, registration);
        }

        building.Add(registration);
        try
        {
            // An Instance registration falls to the last arm, which throws, since it should have
            // arrived with its value.
            object value = registration.Kind switch
            {
                RegistrationKind.Type => Construct(registration),
                RegistrationKind.Factory => registration.Factory!(this)
                    ?? throw new ContainerException($"The factory of {TypeNames.Of(registration.ImplementationType)} in scope '{Name}' returned null."),
                RegistrationKind.Component => FindComponent(registration),
                _ => throw new InvalidOperationException($"An instance registration of {TypeNames.Of(registration.ImplementationType)} has no instance."),
            };

            // Reached only when the build succeeded; an exception leaves nothing to keep.
            registration.Keep(value);
            return value;
        }
        finally
        {
            // Nested builds have removed their own entries by now, even when they threw, so the
            // last entry is this registration.
            building.RemoveAt(building.Count - 1);
        }
    }

    private object Construct(Registration registration)
    {
        var info = InjectionInfo.Of(registration.ImplementationType);
        var constructor = info.RequireConstructor();
        var args = ResolveArguments(info.ConstructorParameters, registration);
        // DoNotWrapExceptions lets a constructor's own exception through instead of a
        // TargetInvocationException.
        var value = constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
        // Recorded after the constructor returns, so an object whose constructor threw is not
        // disposed here.
        if (value is IDisposable)
        {
            _disposables.Add(value);
        }

        return value;
    }

    private object FindComponent(Registration registration)
    {
        var type = registration.ImplementationType;
        if (_scene is null)
        {
            throw new ContainerException($"Scope '{Name}' is in no scene, so no component of type {TypeNames.Of(type)} can be found for it.");
        }

        // The component already exists in the scene; it is found and given its services, not
        // created.
        var component = registration.Finder!(_scene)
            ?? throw new ContainerException($"No component of type {TypeNames.Of(type)} was found in scene '{_scene.Name}' (inactive objects included) for scope '{Name}'.");
        // Uses the found object's actual type, which may derive from the registered one, so the
        // subclass's own construct methods count.
        var info = InjectionInfo.Of(component.GetType());
        // ConstructMethods and ConstructMethodParameters run in parallel: entry i of one belongs
        // to entry i of the other.
        for (int i = 0; i < info.ConstructMethods.Length; i++)
        {
            var args = ResolveArguments(info.ConstructMethodParameters[i], registration);
            info.ConstructMethods[i].Invoke(component, BindingFlags.DoNotWrapExceptions, null, args, null);
        }

        return component;
    }

    /// <summary>
    /// Arguments come back in parameter order. One missing service throws, so the target is not
    /// invoked with a partly filled list.
    /// </summary>
    private object[] ResolveArguments(Type[] types, Registration requester)
    {
        if (types.Length == 0)
        {
            return [];
        }

        var args = new object[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            args[i] = Find(types[i], requester, required: true)!;
        }

        return args;
    }

    /// <summary>
    /// Example: A needs B, B needs C, and C is missing. The text names C as what B needs, then adds
    /// "Resolving: A -&gt; B."
    /// </summary>
    private ContainerException Missing(Type type, Registration? requester)
    {
        var building = _building;
        if (requester is null && building is { Count: > 0 })
        {
            // A factory resolving through the container asks on behalf of what it builds.
            requester = building[^1];
        }

        var sb = new StringBuilder();
        sb.Append("Nothing is registered as ").Append(TypeNames.Of(type));
        if (requester is not null)
        {
            sb.Append(", which ").Append(TypeNames.Of(requester.ImplementationType)).Append(" needs,");
        }

        sb.Append(" in scope '").Append(Name).Append("' or its parents.");
        // With a single entry the path would only repeat the requester already named.
        if (building is { Count: > 1 })
        {
            sb.Append(" Resolving: ");
            AppendPath(sb, building, 0);
            sb.Append('.');
        }

        return new ContainerException(sb.ToString());
    }

    /// <summary>
    /// Starts the path at the first occurrence of the repeated registration, leaving out what led
    /// to it. With A, B, C on the stack and B asked for again, the text is "B -&gt; C -&gt; B."
    /// </summary>
    private static ContainerException Cycle(List<Registration> building, Registration again)
    {
        var sb = new StringBuilder("Dependency cycle: ");
        AppendPath(sb, building, building.IndexOf(again));
        sb.Append(" -> ").Append(TypeNames.Of(again.ImplementationType)).Append('.');
        return new ContainerException(sb.ToString());
    }

    private static void AppendPath(StringBuilder sb, List<Registration> building, int from)
    {
        for (int i = from; i < building.Count; i++)
        {
            if (i > from)
            {
                sb.Append(" -> ");
            }

            sb.Append(TypeNames.Of(building[i].ImplementationType));
        }
    }
}
