using System.Collections.Concurrent;
using System.Reflection;

namespace Fenrook.Engine;

/// <summary>
/// The kinds a polymorphic config type may take: its concrete subclasses in the loaded assemblies,
/// each under its kind tag. Found once per base type.
/// </summary>
public static class ConfigKinds
{
    /// <summary>The JSON property that carries a record's kind.</summary>
    public const string TagName = "kind";

    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, Type>> Cache = new();

    /// <summary>True for config types whose instances are chosen by a kind tag.</summary>
    public static bool IsPolymorphic(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsClass && !IsFrameworkType(type) &&
            (type.IsAbstract || type.IsDefined(typeof(ConfigPolymorphicAttribute), inherit: false));
    }

    /// <summary>The kind tag of a concrete type.</summary>
    public static string KindOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetCustomAttribute<ConfigKindAttribute>(inherit: false)?.Kind ?? type.Name;
    }

    /// <summary>Every kind of a base type, by tag.</summary>
    public static IReadOnlyDictionary<string, Type> Of(Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        return Cache.GetOrAdd(baseType, Discover);
    }

    /// <summary>Forgets what was found, so that assemblies loaded later are seen.</summary>
    public static void Refresh() => Cache.Clear();

    internal static bool IsFrameworkType(Type type) => IsFrameworkAssembly(type.Assembly);

    internal static bool IsFrameworkAssembly(Assembly assembly)
    {
        string name = assembly.GetName().Name ?? string.Empty;
        return name.StartsWith("System", StringComparison.Ordinal) ||
            name.StartsWith("Microsoft", StringComparison.Ordinal) ||
            name.StartsWith("Newtonsoft", StringComparison.Ordinal) ||
            name is "mscorlib" or "netstandard";
    }

    private static Dictionary<string, Type> Discover(Type baseType)
    {
        var kinds = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || IsFrameworkAssembly(assembly))
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || !baseType.IsAssignableFrom(type))
                {
                    continue;
                }

                string kind = KindOf(type);
                if (kinds.TryGetValue(kind, out var other) && other != type)
                {
                    throw new InvalidOperationException(
                        $"Config types {other.FullName} and {type.FullName} both use the kind '{kind}' under {baseType.FullName}.");
                }

                kinds[kind] = type;
            }
        }

        return kinds;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.Where(t => t is not null).Select(t => t!)];
        }
    }
}
