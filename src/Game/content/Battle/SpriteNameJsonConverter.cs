using Fenrook.Engine;
using Newtonsoft.Json;

namespace Fenrook.Content.Battle;

/// <summary>
/// Reads a sprite field of a config from its name in <see cref="SpriteNames"/>, else from the sprites
/// registered with the catalog; null or "" is no sprite.
/// </summary>
public sealed class SpriteNameJsonConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(Sprite);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonToken.String)
        {
            throw new JsonSerializationException($"A sprite is written as its name, not as {reader.TokenType}.");
        }

        string name = (string)reader.Value!;
        if (name.Length == 0)
        {
            return null;
        }

        if (SpriteNames.TryGet(name, out var sprite))
        {
            return sprite;
        }

        // Not one of the kit's names: a sprite registered with the catalog under that address.
        foreach (var other in serializer.Converters)
        {
            if (other != this && other.CanRead && other.CanConvert(typeof(Sprite)))
            {
                return other.ReadJson(reader, objectType, existingValue, serializer);
            }
        }

        throw new JsonSerializationException($"No sprite is named '{name}'.");
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configs are read, never written.");
}
