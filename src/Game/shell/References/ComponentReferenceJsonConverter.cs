/*
 * Maps asset references to and from JSON as a bare GUID string. Reading builds a new instance of
 * the requested type from that string, and writing emits the reference's AssetGuid, so a reference
 * survives a round trip by its GUID alone.
 */
using Newtonsoft.Json;

namespace Driftwell;

/// <summary>Reads a component reference from its GUID text (null stays null) and writes it back as that text.</summary>
public sealed class ComponentReferenceJsonConverter : JsonConverter
{
    /// <summary>
    /// Subclasses match too, so one converter serves every closed ComponentReference type that
    /// derives from AssetReference.
    /// </summary>
    public override bool CanConvert(Type objectType) => typeof(AssetReference).IsAssignableFrom(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonToken.String)
        {
            throw new JsonSerializationException($"A reference to an object template is written as its GUID text, not as {reader.TokenType}.");
        }

        string guid = (string)reader.Value!;
        // The concrete type is known only at run time, so it needs a public constructor that
        // accepts the GUID string.
        return Activator.CreateInstance(objectType, guid)
            ?? throw new JsonSerializationException($"{objectType.Name} could not be made from a GUID.");
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (value is AssetReference reference)
        {
            writer.WriteValue(reference.AssetGuid);
        }
        else
        {
            writer.WriteNull();
        }
    }
}
