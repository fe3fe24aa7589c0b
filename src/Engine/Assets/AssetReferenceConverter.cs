/*
 * Turns a JSON string into the asset it refers to while Newtonsoft fills a config's fields.
 * CanConvert claims the field types, and ReadJson then picks one of three catalog lookups by the
 * declared type: named object, template or config. Null and empty text both give null. An
 * unresolved reference leaves as a ConfigFieldException with the reader's path, which
 * ConfigReader.ReadRoot rethrows as a ConfigException naming the source.
 */
using Newtonsoft.Json;

namespace Fenrook.Engine;

/// <summary>
/// Reads a field that holds another asset (a config or an object template) from its address or
/// GUID, written as a JSON string, and resolves it through the catalog.
/// </summary>
internal sealed class AssetReferenceConverter : JsonConverter
{
    /// <summary>
    /// Null when a config is read without a catalog; configs whose references are all null or empty
    /// still read then.
    /// </summary>
    private readonly AssetCatalog? _catalog;

    public AssetReferenceConverter(AssetCatalog? catalog) => _catalog = catalog;

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        typeof(ConfigAsset).IsAssignableFrom(objectType) || objectType == typeof(ObjectTemplate) ||
        Array.IndexOf(AssetCatalog.NamedObjectTypes, objectType) >= 0;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        string path = reader.Path;
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonToken.String)
        {
            throw new ConfigFieldException(path, $"expected the address or GUID of a {objectType.Name} asset as text, found {reader.TokenType}.");
        }

        string key = (string)reader.Value!;
        if (key.Length == 0)
        {
            return null;
        }

        if (_catalog is null)
        {
            throw new ConfigFieldException(path, $"refers to the asset '{key}', but the config is read without a catalog.");
        }

        if (Array.IndexOf(AssetCatalog.NamedObjectTypes, objectType) >= 0)
        {
            return _catalog.TryGetObject(key, objectType, out var named)
                ? named
                : throw new ConfigFieldException(path, $"refers to the {objectType.Name} '{key}', which is not registered.");
        }

        // Both exceptions are converted here to keep the field's path: ReadRoot has no handler for
        // AssetNotFoundException and reports an InvalidCastException without a field.
        try
        {
            return objectType == typeof(ObjectTemplate)
                ? _catalog.GetTemplate(key)
                : _catalog.GetConfig(key, objectType);
        }
        catch (AssetNotFoundException e)
        {
            throw new ConfigFieldException(path, e.Message);
        }
        catch (InvalidCastException e)
        {
            throw new ConfigFieldException(path, e.Message);
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configs are read, never written.");
}
