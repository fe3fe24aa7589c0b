// Written by hand, not by a code generator: the folder and the namespaces keep the names under
// which the wire contract's other code knows these types.

using global::Lumeno.Analytics.Shared.Common.Objects;
using global::Lumeno.Analytics.Shared.Common.Objects.Enums;
using global::Lumeno.Analytics.Shared.Common.Objects.Taxes;
using global::Lumeno.Analytics.Shared.Common.Serialization;
using LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects;
using LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects.Enums;
using LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects.Taxes;
using MessagePack;
using MessagePack.Formatters;

namespace LumenoAnalytics.Shared.Common.Generated.Resolvers;

/// <summary>Formatters of the wire records and the collections they hold.</summary>
public sealed class CommonMessagePackResolver : IFormatterResolver
{
    /// <summary>
    /// The private constructor makes this the one instance; it holds no state of its own, since the
    /// formatters live in the static cache below.
    /// </summary>
    public static readonly IFormatterResolver Instance = new CommonMessagePackResolver();

    private CommonMessagePackResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    /// <summary>
    /// The runtime initializes a generic static class once per type argument, so the table lookup
    /// and the formatter's creation run once for a given T and later calls just read a field. A
    /// null for an unknown type is kept in the same way.
    /// </summary>
    private static class FormatterCache<T>
    {
        /// <summary>
        /// The formatter must implement the interface for exactly this T. A wrong pairing in the
        /// helper compiles, because the helper returns object, and then fails on this cast at the
        /// first request for the type.
        /// </summary>
        internal static readonly IMessagePackFormatter<T>? Formatter =
            (IMessagePackFormatter<T>?)CommonMessagePackResolverGetFormatterHelper.GetFormatter(typeof(T));
    }
}

internal static class CommonMessagePackResolverGetFormatterHelper
{
    /// <summary>
    /// Gives each type the number of its arm in the switch of GetFormatter, so a new type needs an
    /// entry here and an arm there with the same number. Nullable annotations on reference types do
    /// not exist at run time, which is why the key with PlatformTax also serves requests for
    /// PlatformTax?.
    /// </summary>
    private static readonly Dictionary<Type, int> Lookup = new(17)
    {
        { typeof(Event[]), 0 },
        { typeof(IReadOnlyDictionary<string, PlatformTax>), 1 },
        { typeof(List<ResponseError>), 2 },
        { typeof(List<Event>), 3 },
        { typeof(List<EventParameter>), 4 },
        { typeof(ResponseError), 5 },
        { typeof(AppInfo), 6 },
        { typeof(DeviceInfo), 7 },
        { typeof(Event), 8 },
        { typeof(EventArrayStub), 9 },
        { typeof(EventBatchDto), 10 },
        { typeof(EventParameter), 11 },
        { typeof(Response), 12 },
        { typeof(StoreTransactionDto), 13 },
        { typeof(PlatformTax), 14 },
        { typeof(TaxContainer), 15 },
        { typeof(ValidationResponse), 16 },
    };

    internal static object? GetFormatter(Type t)
    {
        // The match is on the exact type: List<Event> is found, while IReadOnlyList<Event> gives
        // null, which tells MessagePack that this resolver has no formatter for it.
        if (!Lookup.TryGetValue(t, out var key))
        {
            return null;
        }

        // For example, typeof(PlatformTax) maps to 14 and yields a PlatformTaxFormatter. The
        // numbers stay inside the process and do not reach the wire.
        return key switch
        {
            0 => new BoundedArrayFormatter<Event>(),
            1 => new BoundedReadOnlyDictionaryFormatter<string, PlatformTax?>(),
            2 => new BoundedListFormatter<ResponseError>(),
            3 => new BoundedListFormatter<Event>(),
            4 => new BoundedListFormatter<EventParameter>(),
            5 => new ResponseErrorFormatter(),
            6 => new AppInfoFormatter(),
            7 => new DeviceInfoFormatter(),
            8 => new EventFormatter(),
            9 => new EventArrayStubFormatter(),
            10 => new EventBatchDtoFormatter(),
            11 => new EventParameterFormatter(),
            12 => new ResponseFormatter(),
            13 => new StoreTransactionDtoFormatter(),
            14 => new PlatformTaxFormatter(),
            15 => new TaxContainerFormatter(),
            16 => new ValidationResponseFormatter(),
            _ => null,
        };
    }
}
