/*
 * Uses reflection to find which per-frame and application methods a component type overrides, so
 * ComponentRunner lists a component only where it has work. Of caches the result per type, which
 * keeps the reflection cost off later components of that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fenrook.Engine;

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        // One override of the three is enough, since they share a list.
        HasApplicationEvents = Overrides(type, nameof(Component.OnApplicationFocus), typeof(bool))
            || Overrides(type, nameof(Component.OnApplicationPause), typeof(bool))
            || Overrides(type, nameof(Component.OnApplicationQuit));
    }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasApplicationEvents { get; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but one is stored and all get that
    /// one.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // The base definition must be Component's, which rules out a method that merely hides it
        // with "new". The declaring type must be another class: if A overrides Update and B
        // derives from A without doing so, B still counts, because its method is declared in A.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
