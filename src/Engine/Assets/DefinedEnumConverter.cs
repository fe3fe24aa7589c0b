/*
 * Turns JSON names and integers into enum values, for plain and nullable enum fields alike.
 * ReadJson first converts by token type, then passes the result through IsDefined, so names and
 * numbers meet the same test. A refusal leaves as a ConfigFieldException that lists the enum's
 * names and the token found.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Fenrook.Engine;

/// <summary>
/// Reads enum config fields by name or by number, and refuses values the enum does not define
/// (for a flags enum: bits outside its defined ones), which Newtonsoft would let through.
/// </summary>
internal sealed class DefinedEnumConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType).IsEnum;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var enumType = Nullable.GetUnderlyingType(objectType) ?? objectType;
        object value;
        switch (reader.TokenType)
        {
            // Null is accepted for a nullable field only; for a plain enum the guard fails and the
            // token ends in the default error.
            case JsonToken.Null when Nullable.GetUnderlyingType(objectType) is not null:
                return null;
            // Enum.ToObject does not check that the number has a member, which is why IsDefined
            // follows.
            case JsonToken.Integer when reader.Value is long number:
                value = Enum.ToObject(enumType, number);
                break;
            // Enum.TryParse would also take digits as text, so LooksNumeric turns "3" away first.
            // Exact case is tried before any case, so the exact spelling wins where two members
            // differ by case alone.
            case JsonToken.String when reader.Value is string name && !LooksNumeric(name) &&
                (Enum.TryParse(enumType, name, ignoreCase: false, out var exact) || Enum.TryParse(enumType, name, ignoreCase: true, out exact)):
                value = exact!;
                break;
            default:
                throw new ConfigFieldException(reader.Path, $"expected one of {Names(enumType)}, found {Describe(reader)}.");
        }

        if (!IsDefined(enumType, value))
        {
            throw new ConfigFieldException(reader.Path, $"expected one of {Names(enumType)}, found {Describe(reader)}.");
        }

        return value;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configs are read, never written.");

    private static bool IsDefined(Type enumType, object value)
    {
        if (Enum.IsDefined(enumType, value))
        {
            return true;
        }

        if (!enumType.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            return false;
        }

        // With flags 1, 2 and 4 the mask is 7: 5 leaves no bits outside it and passes, while 8
        // leaves 8 and is refused. Zero passes even when no member is zero.
        ulong all = 0;
        foreach (object defined in Enum.GetValues(enumType))
        {
            all |= Convert.ToUInt64(defined, CultureInfo.InvariantCulture);
        }

        return (Convert.ToUInt64(value, CultureInfo.InvariantCulture) & ~all) == 0;
    }

    private static bool LooksNumeric(string name) =>
        name.Length > 0 && (char.IsAsciiDigit(name[0]) || name[0] is '-' or '+');

    private static string Names(Type enumType) => string.Join(", ", Enum.GetNames(enumType));

    private static string Describe(JsonReader reader) =>
        reader.Value is { } v ? string.Create(CultureInfo.InvariantCulture, $"{reader.TokenType} '{v}'") : reader.TokenType.ToString();
}
