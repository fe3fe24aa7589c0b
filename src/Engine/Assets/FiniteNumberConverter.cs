/*
 * Reads a JSON number or numeric text into a float or double field, nullable or not. ReadJson
 * works in double throughout, tests that the value is finite in the field's own type, and narrows
 * to float last. Refusals leave as a ConfigFieldException describing the token found.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Fenrook.Engine;

/// <summary>
/// Reads float and double config fields as Newtonsoft would (numbers, or numbers written as text)
/// but refuses NaN, the infinities and values too large for the field.
/// </summary>
internal sealed class FiniteNumberConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        objectType == typeof(float) || objectType == typeof(double) || objectType == typeof(float?) || objectType == typeof(double?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool isFloat = objectType == typeof(float) || objectType == typeof(float?);
        if (reader.TokenType == JsonToken.Null)
        {
            return Nullable.GetUnderlyingType(objectType) is not null
                ? null
                : throw new ConfigFieldException(reader.Path, "expected a number, found null.");
        }

        // Text is parsed with the invariant culture and no thousands separators: "1e3" gives 1000,
        // "1,000" is refused.
        double value = reader.TokenType switch
        {
            JsonToken.Integer or JsonToken.Float => Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture),
            JsonToken.String when double.TryParse((string)reader.Value!, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) => parsed,
            _ => throw new ConfigFieldException(reader.Path, $"expected a number, found {Describe(reader)}."),
        };

        // The float test runs on the narrowed value: 1e39 is finite as a double but infinite as a
        // float. Text such as "NaN" parses above and is stopped here, since ConfigNumberCheck does
        // not look inside strings.
        if (!double.IsFinite(value) || (isFloat && !float.IsFinite((float)value)))
        {
            throw new ConfigFieldException(reader.Path, $"expected a finite number, found {Describe(reader)}.");
        }

        // Without the object cast the conditional would have type double, and a float field would
        // be handed a boxed double.
        return isFloat ? (object)(float)value : value;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configs are read, never written.");

    private static string Describe(JsonReader reader) =>
        reader.Value is { } v ? string.Create(CultureInfo.InvariantCulture, $"{reader.TokenType} '{v}'") : reader.TokenType.ToString();
}
