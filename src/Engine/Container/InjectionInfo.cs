/*
 * Works out by reflection which public constructor builds a type and which Construct methods
 * inject it, and caches the answer per type. Callers go through Of; the private constructor does
 * the whole search. When no constructor can be chosen, the reason is stored and thrown only by
 * RequireConstructor, so such a type can still be injected through its Construct methods. Each
 * parameter list shares its index with its method.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fenrook.Engine;

/// <summary>How the container builds and injects a type: found once per type by reflection.</summary>
internal sealed class InjectionInfo
{
    /// <summary>
    /// DeclaredOnly makes each class in the chain answer for itself, which also brings in private
    /// methods of base classes that an inherited lookup leaves out.
    /// </summary>
    private const BindingFlags ConstructFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, InjectionInfo> Cache = new();

    private readonly string? _constructorError;

    private InjectionInfo(Type type)
    {
        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        ConstructorInfo? best = null;
        // Tracks whether the current largest parameter count is shared. Counts 1, 1, 2 set it and
        // then clear it, so the third constructor wins; 1, 2, 2 leave it set and give an error.
        bool tie = false;
        foreach (var c in constructors)
        {
            int count = c.GetParameters().Length;
            if (best is null || count > best.GetParameters().Length)
            {
                best = c;
                tie = false;
            }
            else if (count == best.GetParameters().Length)
            {
                tie = true;
            }
        }

        // Tested first because an abstract class can have public constructors and would otherwise
        // pass as buildable.
        if (type.IsAbstract || type.IsInterface)
        {
            _constructorError = $"{TypeNames.Of(type)} is abstract and cannot be built.";
        }
        else if (best is null)
        {
            _constructorError = $"{TypeNames.Of(type)} has no public constructor.";
        }
        else if (tie)
        {
            _constructorError = $"{TypeNames.Of(type)} has more than one public constructor with {best.GetParameters().Length} parameters; the container cannot choose.";
        }
        else
        {
            Constructor = best;
            ConstructorParameters = ParameterTypes(best);
        }

        var methods = new List<MethodInfo>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        // Base classes first, so that a component's own Construct sees its base already injected.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            // An override is dropped because its base definition is another method; invoking that
            // definition still dispatches to the override, so keeping both would run it twice.
            // Reflection promises no order, hence the sort by token.
            var declared = chain[i].GetMethods(ConstructFlags)
                .Where(m => m.Name == "Construct" && !m.IsGenericMethodDefinition && m.GetBaseDefinition() == m)
                .OrderBy(m => m.MetadataToken);
            methods.AddRange(declared);
        }

        ConstructMethods = [.. methods];
        ConstructMethodParameters = [.. methods.Select(m => ParameterTypes(m))];
    }

    public ConstructorInfo? Constructor { get; }

    public Type[] ConstructorParameters { get; } = [];

    /// <summary>Methods named Construct, called on registered scene components (virtual ones once, by their first declaration).</summary>
    public MethodInfo[] ConstructMethods { get; }

    public Type[][] ConstructMethodParameters { get; }

    /// <summary>
    /// Threads meeting a new type together may each build an entry, but one is stored and returned
    /// to them all. If building throws, nothing is stored.
    /// </summary>
    public static InjectionInfo Of(Type type) => Cache.GetOrAdd(type, static t => new InjectionInfo(t));

    public ConstructorInfo RequireConstructor() => Constructor ?? throw new ContainerException(_constructorError!);

    private static Type[] ParameterTypes(MethodBase method)
    {
        var parameters = method.GetParameters();
        var types = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // Covers ref, out and in parameters. The exception leaves through Of and is not held
            // back like a constructor error.
            if (p.ParameterType.IsByRef || p.ParameterType.IsPointer)
            {
                throw new ContainerException($"{TypeNames.Of(method.DeclaringType!)}.{method.Name} takes '{p.Name}' by reference or pointer; the container cannot inject it.");
            }

            types[i] = p.ParameterType;
        }

        return types;
    }
}
