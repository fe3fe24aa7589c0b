using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Fenrook.Engine;

/// <summary>
/// Maps the game's config types onto JSON through their private `_camelCase` fields: the field
/// `_shufflesCount` is the JSON property "shufflesCount". Properties are never read, so read-only
/// properties stay views of the fields, and a field absent from the JSON keeps its initialiser.
/// Framework types (lists, dictionaries) are handled as Newtonsoft does by default.
/// </summary>
internal sealed class ConfigContractResolver : DefaultContractResolver
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The JSON name of a config field: the field's name without its leading underscore.</summary>
    public static string JsonNameOf(string fieldName) => fieldName.StartsWith('_') ? fieldName[1..] : fieldName;

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        if (!IsConfigType(objectType))
        {
            return base.GetSerializableMembers(objectType);
        }

        var members = new List<MemberInfo>();
        var chain = new Stack<Type>();
        for (var t = objectType; t is not null && t != typeof(object) && !ConfigKinds.IsFrameworkType(t); t = t.BaseType)
        {
            chain.Push(t);
        }

        // Base class fields first, so the order is stable from the root of the hierarchy down.
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(InstanceFields))
            {
                if (field.Name.StartsWith('_') &&
                    !field.IsDefined(typeof(NonSerializedAttribute)) &&
                    !field.IsDefined(typeof(JsonIgnoreAttribute)))
                {
                    members.Add(field);
                }
            }
        }

        return members;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (member is FieldInfo field && field.DeclaringType is { } declaring && IsConfigType(declaring))
        {
            property.PropertyName = JsonNameOf(field.Name);
            property.Readable = true;
            property.Writable = true;

            // Reflection sets read-only fields too, which compiled setters cannot.
            property.ValueProvider = new ReflectionValueProvider(field);
        }

        return property;
    }

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);
        if (IsConfigType(objectType))
        {
            contract.MissingMemberHandling = MissingMemberHandling.Error;
        }

        return contract;
    }

    /// <summary>Classes and structs of the game and the engine, as opposed to the framework's.</summary>
    public static bool IsConfigType(Type type) =>
        (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum)) &&
        type != typeof(string) &&
        !ConfigKinds.IsFrameworkType(type) &&
        !typeof(System.Collections.IEnumerable).IsAssignableFrom(type);
}
