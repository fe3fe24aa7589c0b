using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Fenrook.Engine;

/// <summary>
/// Reads config JSON into config classes (see <see cref="ConfigContractResolver"/>): fields absent
/// from the JSON keep their initialisers, unknown fields are errors, lists are replaced rather than
/// appended to, polymorphic records pick their class by the "kind" tag, and fields that hold other
/// assets take their address or GUID. Every failure is a <see cref="ConfigException"/> naming the
/// source and the field.
/// </summary>
public static class ConfigReader
{
    /// <summary>The top-level property of a config file that carries its GUID.</summary>
    public const string GuidProperty = "guid";

    private static readonly JsonLoadSettings LoadSettings = new()
    {
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        LineInfoHandling = LineInfoHandling.Load,
        CommentHandling = CommentHandling.Ignore,
    };

    /// <summary>Reads a config of type T from JSON text; source names it in errors.</summary>
    public static T Read<T>(string json, string source, AssetCatalog? catalog = null)
        where T : class => (T)Read(json, typeof(T), source, catalog);

    public static object Read(string json, Type type, string source, AssetCatalog? catalog = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var root = Parse(json, source);
        return ReadRoot(root, type, source, CreateSerializer(catalog), onCreated: null);
    }

    internal static JsonSerializer CreateSerializer(AssetCatalog? catalog)
    {
        var settings = new JsonSerializerSettings
        {
            ContractResolver = SharedResolver,
            ConstructorHandling = ConstructorHandling.AllowNonPublicDefaultConstructor,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            MissingMemberHandling = MissingMemberHandling.Error,
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            TypeNameHandling = TypeNameHandling.None,
            MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        };
        settings.Converters.Add(new AssetReferenceConverter(catalog));
        settings.Converters.Add(new FiniteNumberConverter());
        settings.Converters.Add(new DefinedEnumConverter());
        var polymorphic = new PolymorphicConfigConverter();
        settings.Converters.Add(polymorphic);
        foreach (var converter in MathJsonConverters.All)
        {
            settings.Converters.Add(converter);
        }

        var serializer = JsonSerializer.Create(settings);
        polymorphic.Owner = serializer;
        return serializer;
    }

    private static readonly ConfigContractResolver SharedResolver = new();

    /// <summary>Parses a whole file; a malformed one fails with its line and position.</summary>
    internal static JToken Parse(string json, string source)
    {
        try
        {
            using var text = new StringReader(json);
            using var reader = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            var token = JToken.ReadFrom(reader, LoadSettings);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
            {
                throw new ConfigException(source, null, $"malformed JSON: text after the end of the config (line {reader.LineNumber}, position {reader.LinePosition}).");
            }

            return token;
        }
        catch (JsonReaderException e)
        {
            throw new ConfigException(source, NullIfEmpty(e.Path), $"malformed JSON: {PolymorphicConfigConverter.ReasonOf(e)} (line {e.LineNumber}, position {e.LinePosition}).", e);
        }
    }

    /// <summary>The GUID a config file declares, or null.</summary>
    internal static string? DeclaredGuid(JToken root, string source)
    {
        if (root is not JObject obj || obj.Property(GuidProperty, StringComparison.Ordinal) is not { } property)
        {
            return null;
        }

        if (property.Value.Type != JTokenType.String || !System.Guid.TryParse(property.Value.Value<string>(), out var guid))
        {
            throw new ConfigException(source, GuidProperty, "expected a GUID as text (32 hexadecimal digits, hyphens allowed).");
        }

        return guid.ToString("N");
    }

    /// <summary>
    /// Makes the root object (initialisers run), hands it to onCreated (so that the catalog can
    /// cache it before its fields refer back to it), then fills its fields.
    /// </summary>
    internal static object ReadRoot(JToken root, Type type, string source, JsonSerializer serializer, Action<object>? onCreated)
    {
        if (root is not JObject json)
        {
            throw new ConfigException(source, null, $"expected a JSON object for {type.Name}, found {root.Type}.");
        }

        json = (JObject)json.DeepClone();
        json.Remove(GuidProperty);
        try
        {
            ConfigNumberCheck.Check(json);
            var concrete = type;
            var contract = serializer.ContractResolver.ResolveContract(type) as JsonObjectContract;
            bool hasKindField = contract?.Properties.GetClosestMatchProperty(ConfigKinds.TagName) is not null;
            if (ConfigKinds.IsPolymorphic(type) || (!hasKindField && json.ContainsKey(ConfigKinds.TagName)))
            {
                concrete = PolymorphicConfigConverter.ResolveKind(json, type, string.Empty);
            }

            if (serializer.ContractResolver.ResolveContract(concrete) is not JsonObjectContract concreteContract || concreteContract.DefaultCreator is null)
            {
                throw new ConfigFieldException(string.Empty, $"{concrete.Name} cannot be read as a config: it needs a parameterless constructor.");
            }

            object instance = concreteContract.DefaultCreator();
            onCreated?.Invoke(instance);
            using var reader = json.CreateReader();
            serializer.Populate(reader, instance);
            return instance;
        }
        catch (ConfigFieldException e)
        {
            throw new ConfigException(source, NullIfEmpty(e.FieldPath), e.Message, e);
        }
        catch (JsonException e)
        {
            throw new ConfigException(source, NullIfEmpty(PolymorphicConfigConverter.PathOf(e)), PolymorphicConfigConverter.ReasonOf(e), e);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is ArgumentException inner)
        {
            // A config's own after-read check (an [OnDeserialized] method) refused its values; the
            // exception's parameter names the field.
            throw new ConfigException(source, inner.ParamName, inner.Message, inner);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException or ArgumentException)
        {
            // Anything a converter did not turn into a field error is still the config's fault.
            throw new ConfigException(source, null, e.Message, e);
        }
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
