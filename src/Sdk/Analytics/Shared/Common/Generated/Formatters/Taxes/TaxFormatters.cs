// Written by hand, not by a code generator: the folder and the namespaces keep the names under
// which the wire contract's other code knows these types.

using global::Lumeno.Analytics.Shared.Common.Objects.Taxes;
using MessagePack;
using MessagePack.Formatters;

namespace LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects.Taxes;

/// <summary>
/// Writes the two multipliers as a MessagePack array in which position is the key: index 0 is
/// Android, index 1 is iOS. No names go on the wire, so changing the order in one method and not
/// the other would silently swap the platforms.
/// </summary>
public sealed class PlatformTaxFormatter : IMessagePackFormatter<PlatformTax?>
{
    public void Serialize(ref MessagePackWriter writer, PlatformTax? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteArrayHeader(2);
        writer.Write(value.AndroidMultiplier);
        writer.Write(value.IosMultiplier);
    }

    public PlatformTax? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        // Counts one more level of nesting and throws when the limit in the options is reached;
        // the decrement after the loop takes the level back.
        options.Security.DepthStep(ref reader);
        // These defaults stand for elements the array lacks: a one-element array sets Android and
        // leaves iOS at 0.
        var androidMultiplier = 0f;
        var iosMultiplier = 0f;
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                // Any MessagePack number is accepted and converted.
                case 0:
                    androidMultiplier = reader.ReadSingle();
                    break;
                case 1:
                    iosMultiplier = reader.ReadSingle();
                    break;
                default:
                    // Elements past the known keys are stepped over so that the reader ends just
                    // behind the array; with length 3, key 2 is skipped and both multipliers are
                    // kept.
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        return new PlatformTax(androidMultiplier, iosMultiplier);
    }
}

public sealed class TaxContainerFormatter : IMessagePackFormatter<TaxContainer?>
{
    public void Serialize(ref MessagePackWriter writer, TaxContainer? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // The map is wrapped in a one-element array, which leaves room for later fields at index 1
        // and up, since the reader below skips keys it does not know.
        writer.WriteArrayHeader(1);
        options.Resolver.GetFormatterWithVerify<IReadOnlyDictionary<string, PlatformTax?>?>()
            .Serialize(ref writer, value.CountryDetails, options);
    }

    public TaxContainer? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        // Stays null both for an empty array and for nil at index 0, so a container can exist
        // without a table.
        IReadOnlyDictionary<string, PlatformTax?>? countryDetails = null;
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    countryDetails = options.Resolver.GetFormatterWithVerify<IReadOnlyDictionary<string, PlatformTax?>?>()
                        .Deserialize(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        return new TaxContainer(countryDetails);
    }
}
