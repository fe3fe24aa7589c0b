using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Fenrook.Engine;

/// <summary>
/// Reads records of a polymorphic config type: the "kind" tag picks the concrete class, the rest
/// of the object fills its fields. Without a tag a concrete declared type is used as it is.
/// </summary>
internal sealed class PolymorphicConfigConverter : JsonConverter
{
    /// <summary>
    /// The serializer this converter belongs to. Nested records are filled through it rather than
    /// through the proxy handed to <see cref="ReadJson"/>: the proxy shares the outer reader's error
    /// state, which breaks when a nested error is rethrown with its full path.
    /// </summary>
    public JsonSerializer? Owner { get; set; }

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        !typeof(ConfigAsset).IsAssignableFrom(objectType) && ConfigKinds.IsPolymorphic(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        string path = reader.Path;
        if (reader.TokenType != JsonToken.StartObject)
        {
            throw new ConfigFieldException(path, $"expected an object with a \"{ConfigKinds.TagName}\" tag for {objectType.Name}, found {reader.TokenType}.");
        }

        var json = JObject.Load(reader);
        var type = ResolveKind(json, objectType, path);
        return Populate(json, type, Owner ?? serializer, path);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configs are read, never written.");

    /// <summary>The concrete type that the object's kind tag names (the tag is removed from the object).</summary>
    internal static Type ResolveKind(JObject json, Type declaredType, string path)
    {
        var tag = json.Property(ConfigKinds.TagName, StringComparison.Ordinal);
        if (tag is null)
        {
            if (declaredType.IsAbstract || !ConfigKinds.IsPolymorphic(declaredType))
            {
                if (declaredType.IsAbstract)
                {
                    throw new ConfigFieldException(Join(path, ConfigKinds.TagName), $"missing kind tag; expected one of: {KnownKinds(declaredType)}.");
                }
            }

            return declaredType;
        }

        tag.Remove();
        if (tag.Value.Type != JTokenType.String)
        {
            throw new ConfigFieldException(Join(path, ConfigKinds.TagName), $"the kind tag must be text; expected one of: {KnownKinds(declaredType)}.");
        }

        string kind = tag.Value.Value<string>()!;
        if (!ConfigKinds.Of(declaredType).TryGetValue(kind, out var type))
        {
            throw new ConfigFieldException(Join(path, ConfigKinds.TagName), $"unknown kind '{kind}' for {declaredType.Name}; expected one of: {KnownKinds(declaredType)}.");
        }

        return type;
    }

    /// <summary>Makes an instance of the type (initialisers run) and fills it from the object.</summary>
    internal static object Populate(JObject json, Type type, JsonSerializer serializer, string path)
    {
        if (serializer.ContractResolver.ResolveContract(type) is not JsonObjectContract contract || contract.DefaultCreator is null)
        {
            throw new ConfigFieldException(path, $"{type.Name} has no parameterless constructor to read it with.");
        }

        object instance = contract.DefaultCreator();
        try
        {
            using var reader = json.CreateReader();
            serializer.Populate(reader, instance);
        }
        catch (ConfigFieldException e)
        {
            throw new ConfigFieldException(Join(path, e.FieldPath), e.Message);
        }
        catch (JsonException e)
        {
            throw new ConfigFieldException(Join(path, PathOf(e)), ReasonOf(e));
        }

        return instance;
    }

    internal static string Join(string prefix, string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return prefix;
        }

        if (string.IsNullOrEmpty(prefix))
        {
            return path;
        }

        return path.StartsWith('[') ? prefix + path : prefix + "." + path;
    }

    internal static string? PathOf(JsonException e) => e switch
    {
        JsonSerializationException s => s.Path,
        JsonReaderException r => r.Path,
        _ => null,
    };

    /// <summary>Newtonsoft's message without the trailing "Path '...', line ..." that the caller states itself.</summary>
    internal static string ReasonOf(JsonException e)
    {
        string message = e.Message;
        int at = message.IndexOf(" Path '", StringComparison.Ordinal);
        return at > 0 ? message[..at] : message;
    }

    private static string KnownKinds(Type declaredType)
    {
        var kinds = ConfigKinds.Of(declaredType).Keys.Order(StringComparer.Ordinal).ToArray();
        return kinds.Length == 0 ? "(none are defined)" : string.Join(", ", kinds);
    }
}
