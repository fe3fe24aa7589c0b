// Written by hand, not by a code generator: the folder and the namespaces keep the names under
// which the wire contract's other code knows these types.

using global::Lumeno.Analytics.Shared.Common.Objects;
using global::Lumeno.Analytics.Shared.Common.Objects.Enums;
using MessagePack;
using MessagePack.Formatters;

namespace LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects;

// Every record is an array indexed by key; readers skip keys they do not know and
// leave keys past the array's end at their defaults.

public sealed class AppInfoFormatter : IMessagePackFormatter<AppInfo?>
{
    /// <summary>
    /// A null record becomes a single nil with no array after it, which is what the nil test in
    /// Deserialize looks for. A record whose strings are both null is still an array of two, so the
    /// two cases stay distinct on the wire.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, AppInfo? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        var strings = options.Resolver.GetFormatterWithVerify<string?>();
        // The header must equal the number of values written after it, and their order fixes their
        // keys: Id is 0, Version is 1. If a value were added without raising the count, a reader
        // would take it for the next item of the enclosing record.
        writer.WriteArrayHeader(2);
        strings.Serialize(ref writer, value.Id, options);
        strings.Serialize(ref writer, value.Version, options);
    }

    public AppInfo? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // The reader moves only if the next code is nil; otherwise it stays put and the array
        // header can still be read.
        if (reader.TryReadNil())
        {
            return null;
        }

        // Counts one more level of nesting and throws once the limit in the options is passed, so
        // deeply nested input fails here and does not exhaust the stack. The decrement before the
        // return is its other half.
        options.Security.DepthStep(ref reader);
        var strings = options.Resolver.GetFormatterWithVerify<string?>();
        string? id = null;
        string? version = null;
        var length = reader.ReadArrayHeader();
        // The length comes from the data, not from this type. With length 1 only id is read and
        // version stays null; with length 3 both are read and the third value is skipped.
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    id = strings.Deserialize(ref reader, options);
                    break;
                case 1:
                    version = strings.Deserialize(ref reader, options);
                    break;
                default:
                    // Skip consumes the whole value, nested arrays and maps included. Without it
                    // the next pass would read this same value under the wrong key.
                    reader.Skip();
                    break;
            }
        }

        // Gives back the level taken by DepthStep. Otherwise records lying side by side in a list
        // would add up as if nested, and a long flat list would hit the depth limit.
        reader.Depth--;
        return new AppInfo(id, version);
    }
}

public sealed class DeviceInfoFormatter : IMessagePackFormatter<DeviceInfo?>
{
    public void Serialize(ref MessagePackWriter writer, DeviceInfo? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        var strings = options.Resolver.GetFormatterWithVerify<string?>();
        // Six strings, one integer and one boolean make the eight. A new field belongs at the end
        // with key 8, as inserting it earlier would shift the keys that existing data and readers
        // depend on.
        writer.WriteArrayHeader(8);
        strings.Serialize(ref writer, value.Category, options);
        strings.Serialize(ref writer, value.MobileModelName, options);
        strings.Serialize(ref writer, value.OperatingSystem, options);
        strings.Serialize(ref writer, value.VendorId, options);
        strings.Serialize(ref writer, value.AdvertisingId, options);
        strings.Serialize(ref writer, value.Language, options);
        // The integer is written in its shortest form, so an offset of 0 takes one byte and 3600
        // takes three. ReadInt32 accepts every integer width on the way back, provided the value
        // fits in 32 bits.
        writer.Write(value.TimeZoneOffsetSeconds);
        writer.Write(value.IsLimitedAdTracking);
    }

    public DeviceInfo? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        var strings = options.Resolver.GetFormatterWithVerify<string?>();
        string? category = null;
        string? mobileModelName = null;
        string? operatingSystem = null;
        string? vendorId = null;
        string? advertisingId = null;
        string? language = null;
        // These two cannot be null, so an array that ends before key 6 gives an offset of 0 and an
        // unlimited flag of false, which the caller cannot tell from values that were really sent.
        var timeZoneOffsetSeconds = 0;
        var isLimitedAdTracking = false;
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    category = strings.Deserialize(ref reader, options);
                    break;
                case 1:
                    mobileModelName = strings.Deserialize(ref reader, options);
                    break;
                case 2:
                    operatingSystem = strings.Deserialize(ref reader, options);
                    break;
                case 3:
                    vendorId = strings.Deserialize(ref reader, options);
                    break;
                case 4:
                    advertisingId = strings.Deserialize(ref reader, options);
                    break;
                case 5:
                    language = strings.Deserialize(ref reader, options);
                    break;
                case 6:
                    // Unlike the strings above, this value and the boolean after it may not be
                    // nil: a nil here makes the read throw.
                    timeZoneOffsetSeconds = reader.ReadInt32();
                    break;
                case 7:
                    isLimitedAdTracking = reader.ReadBoolean();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        // The arguments go by position and the first six share one type, so swapping two of them
        // would compile and silently mix up the fields. Keep this order in step with the
        // constructor.
        return new DeviceInfo(
            category,
            mobileModelName,
            operatingSystem,
            vendorId,
            advertisingId,
            language,
            timeZoneOffsetSeconds,
            isLimitedAdTracking);
    }
}

public sealed class EventFormatter : IMessagePackFormatter<Event>
{
    /// <summary>
    /// There is no null branch because an event is a value type. Parameters and UserProperties have
    /// the same list type and share one formatter; only their positions, 2 and 3, tell them apart.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, Event value, MessagePackSerializerOptions options)
    {
        var resolver = options.Resolver;
        var parameters = resolver.GetFormatterWithVerify<List<EventParameter>?>();
        writer.WriteArrayHeader(4);
        // The time goes through the resolver, not straight to the writer, so the options choose
        // its wire format. Deserialize asks the same resolver, and both sides must agree on it.
        resolver.GetFormatterWithVerify<DateTime>().Serialize(ref writer, value.Time, options);
        resolver.GetFormatterWithVerify<string?>().Serialize(ref writer, value.Name, options);
        parameters.Serialize(ref writer, value.Parameters, options);
        parameters.Serialize(ref writer, value.UserProperties, options);
    }

    public Event Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // Comes before the depth step, so a nil fails with the message from StructRecords and not
        // with the array header's own error.
        StructRecords.ThrowIfNil(ref reader);
        options.Security.DepthStep(ref reader);
        var resolver = options.Resolver;
        // If key 0 is absent the event carries the earliest DateTime, 0001-01-01, since there is
        // no null to mark a missing time.
        var time = default(DateTime);
        string? name = null;
        List<EventParameter>? parameters = null;
        List<EventParameter>? userProperties = null;
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    // Formatters are fetched inside the cases, so a short array never asks the
                    // resolver for the types of keys it lacks. Asking for a type the resolver does
                    // not cover throws.
                    time = resolver.GetFormatterWithVerify<DateTime>().Deserialize(ref reader, options);
                    break;
                case 1:
                    name = resolver.GetFormatterWithVerify<string?>().Deserialize(ref reader, options);
                    break;
                case 2:
                    parameters = resolver.GetFormatterWithVerify<List<EventParameter>?>().Deserialize(ref reader, options);
                    break;
                case 3:
                    userProperties = resolver.GetFormatterWithVerify<List<EventParameter>?>().Deserialize(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        return new Event(time, name, parameters, userProperties);
    }
}

public sealed class EventParameterFormatter : IMessagePackFormatter<EventParameter>
{
    public void Serialize(ref MessagePackWriter writer, EventParameter value, MessagePackSerializerOptions options)
    {
        var resolver = options.Resolver;
        writer.WriteArrayHeader(2);
        resolver.GetFormatterWithVerify<string?>().Serialize(ref writer, value.Name, options);
        // Value has no fixed type, so the resolver's formatter for object decides which runtime
        // types can be written and which types come back. This class neither checks nor converts
        // the value.
        resolver.GetFormatterWithVerify<object?>().Serialize(ref writer, value.Value, options);
    }

    public EventParameter Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        StructRecords.ThrowIfNil(ref reader);
        options.Security.DepthStep(ref reader);
        var resolver = options.Resolver;
        string? name = null;
        object? value = null;
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    name = resolver.GetFormatterWithVerify<string?>().Deserialize(ref reader, options);
                    break;
                case 1:
                    // What arrives here has the type that the object formatter picks from the wire
                    // data, so a reader of Value should test its type before casting. An absent
                    // key 1 leaves it null.
                    value = resolver.GetFormatterWithVerify<object?>().Deserialize(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        return new EventParameter(name, value);
    }
}

public sealed class EventArrayStubFormatter : IMessagePackFormatter<EventArrayStub?>
{
    public void Serialize(ref MessagePackWriter writer, EventArrayStub? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // The events sit inside an outer array of one, so the bytes differ from those of a bare
        // event array, and the two forms cannot be read in place of each other. A null stub is a
        // nil instead of this outer array.
        writer.WriteArrayHeader(1);
        options.Resolver.GetFormatterWithVerify<Event[]?>().Serialize(ref writer, value.Events, options);
    }

    public EventArrayStub? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        // The object is made first and filled in, where the other readers collect locals for a
        // constructor. If the array is empty, Events keeps whatever value a new stub starts with.
        var result = new EventArrayStub();
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    result.Events = options.Resolver.GetFormatterWithVerify<Event[]?>().Deserialize(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        return result;
    }
}

public sealed class EventBatchDtoFormatter : IMessagePackFormatter<EventBatchDto>
{
    public void Serialize(ref MessagePackWriter writer, EventBatchDto value, MessagePackSerializerOptions options)
    {
        var resolver = options.Resolver;
        var strings = resolver.GetFormatterWithVerify<string?>();
        var times = resolver.GetFormatterWithVerify<DateTime>();
        // Nine keys in the order of the writes below. Events, Device and AppInfo each count as one
        // element here, however many values they hold, because each brings its own header.
        writer.WriteArrayHeader(9);
        strings.Serialize(ref writer, value.BatchId, options);
        strings.Serialize(ref writer, value.UserId, options);
        strings.Serialize(ref writer, value.UserPseudoId, options);
        times.Serialize(ref writer, value.CreatedDateTime, options);
        resolver.GetFormatterWithVerify<List<Event>?>().Serialize(ref writer, value.Events, options);
        strings.Serialize(ref writer, value.Platform, options);
        resolver.GetFormatterWithVerify<DeviceInfo?>().Serialize(ref writer, value.Device, options);
        resolver.GetFormatterWithVerify<AppInfo?>().Serialize(ref writer, value.AppInfo, options);
        times.Serialize(ref writer, value.UserFirstTouch, options);
    }

    public EventBatchDto Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // Both a top-level batch and one nested at key 0 of a store transaction are refused when
        // nil, whereas the device and app records inside a batch may be nil.
        StructRecords.ThrowIfNil(ref reader);
        options.Security.DepthStep(ref reader);
        var resolver = options.Resolver;
        var strings = resolver.GetFormatterWithVerify<string?>();
        // One formatter serves both times, at keys 3 and 8. The five string fields likewise share
        // the one above.
        var times = resolver.GetFormatterWithVerify<DateTime>();
        string? batchId = null;
        string? userId = null;
        string? userPseudoId = null;
        var createdDateTime = default(DateTime);
        List<Event>? events = null;
        string? platform = null;
        DeviceInfo? device = null;
        AppInfo? appInfo = null;
        var userFirstTouch = default(DateTime);
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    batchId = strings.Deserialize(ref reader, options);
                    break;
                case 1:
                    userId = strings.Deserialize(ref reader, options);
                    break;
                case 2:
                    userPseudoId = strings.Deserialize(ref reader, options);
                    break;
                case 3:
                    createdDateTime = times.Deserialize(ref reader, options);
                    break;
                case 4:
                    // The nested list draws on the same reader, so its records add to the depth
                    // already counted for this batch: an event lies below the batch, and a
                    // parameter below the event.
                    events = resolver.GetFormatterWithVerify<List<Event>?>().Deserialize(ref reader, options);
                    break;
                case 5:
                    platform = strings.Deserialize(ref reader, options);
                    break;
                case 6:
                    device = resolver.GetFormatterWithVerify<DeviceInfo?>().Deserialize(ref reader, options);
                    break;
                case 7:
                    appInfo = resolver.GetFormatterWithVerify<AppInfo?>().Deserialize(ref reader, options);
                    break;
                case 8:
                    userFirstTouch = times.Deserialize(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        // The three leading strings, like the two times, are told apart only by position, so this
        // list must follow the constructor and not merely compile.
        return new EventBatchDto(batchId, userId, userPseudoId, createdDateTime, events, platform, device, appInfo, userFirstTouch);
    }
}

public sealed class ResponseFormatter : IMessagePackFormatter<Response>
{
    public void Serialize(ref MessagePackWriter writer, Response value, MessagePackSerializerOptions options)
    {
        // Even a single value gets an array header, so that further keys can be appended later: a
        // reader that knows only key 0 skips the rest.
        writer.WriteArrayHeader(1);
        options.Resolver.GetFormatterWithVerify<DateTime>().Serialize(ref writer, value.Timestamp, options);
    }

    public Response Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        StructRecords.ThrowIfNil(ref reader);
        options.Security.DepthStep(ref reader);
        // An empty array is accepted and yields this default, while a nil in place of the whole
        // record throws.
        var timestamp = default(DateTime);
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    timestamp = options.Resolver.GetFormatterWithVerify<DateTime>().Deserialize(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        return new Response(timestamp);
    }
}

public sealed class StoreTransactionDtoFormatter : IMessagePackFormatter<StoreTransactionDto?>
{
    public void Serialize(ref MessagePackWriter writer, StoreTransactionDto? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        var strings = options.Resolver.GetFormatterWithVerify<string?>();
        // The whole batch is key 0 and counts once, so its own nine values do not enter the
        // fourteen. The strings, flag and two amounts that follow take keys 1 to 13.
        writer.WriteArrayHeader(14);
        options.Resolver.GetFormatterWithVerify<EventBatchDto>().Serialize(ref writer, value.Batch, options);
        strings.Serialize(ref writer, value.BundleId, options);
        strings.Serialize(ref writer, value.ProductId, options);
        strings.Serialize(ref writer, value.TransactionId, options);
        strings.Serialize(ref writer, value.PaymentId, options);
        strings.Serialize(ref writer, value.ReceiptData, options);
        strings.Serialize(ref writer, value.Signature, options);
        writer.Write(value.IsTest);
        // Both amounts are written directly as floating-point numbers, with the currency code
        // between them at key 9. The reader has to meet them in this same order.
        writer.Write(value.BaseCost);
        strings.Serialize(ref writer, value.CurrencyCode, options);
        writer.Write(value.GrossAmount);
        strings.Serialize(ref writer, value.RequestId, options);
        strings.Serialize(ref writer, value.AdjustRevenueToken, options);
        strings.Serialize(ref writer, value.AdjustId, options);
    }

    public StoreTransactionDto? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        var strings = options.Resolver.GetFormatterWithVerify<string?>();
        // An absent key 0 leaves a batch with all fields at their defaults, not null. A nil that
        // is present goes to the batch's formatter, and EventBatchDtoFormatter rejects it.
        var batch = default(EventBatchDto);
        string? bundleId = null;
        string? productId = null;
        string? transactionId = null;
        string? paymentId = null;
        string? receiptData = null;
        string? signature = null;
        var isTest = false;
        var baseCost = 0f;
        string? currencyCode = null;
        var grossAmount = 0f;
        string? requestId = null;
        string? adjustRevenueToken = null;
        string? adjustId = null;
        var length = reader.ReadArrayHeader();
        // An array of 12 fills keys 0 to 11, up to requestId, and leaves adjustRevenueToken and
        // adjustId null. An array of 15 fills everything and skips the last value.
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    batch = options.Resolver.GetFormatterWithVerify<EventBatchDto>().Deserialize(ref reader, options);
                    break;
                case 1:
                    bundleId = strings.Deserialize(ref reader, options);
                    break;
                case 2:
                    productId = strings.Deserialize(ref reader, options);
                    break;
                case 3:
                    transactionId = strings.Deserialize(ref reader, options);
                    break;
                case 4:
                    paymentId = strings.Deserialize(ref reader, options);
                    break;
                case 5:
                    receiptData = strings.Deserialize(ref reader, options);
                    break;
                case 6:
                    signature = strings.Deserialize(ref reader, options);
                    break;
                case 7:
                    isTest = reader.ReadBoolean();
                    break;
                case 8:
                    // ReadSingle also takes integers and doubles, so a sender that writes 5 and
                    // not 5.0 is still understood; a double is narrowed to float precision.
                    baseCost = reader.ReadSingle();
                    break;
                case 9:
                    currencyCode = strings.Deserialize(ref reader, options);
                    break;
                case 10:
                    grossAmount = reader.ReadSingle();
                    break;
                case 11:
                    requestId = strings.Deserialize(ref reader, options);
                    break;
                case 12:
                    adjustRevenueToken = strings.Deserialize(ref reader, options);
                    break;
                case 13:
                    adjustId = strings.Deserialize(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        // Ten of the fourteen arguments are strings, so the compiler will not notice two that
        // trade places. Check this list against the keys above whenever a field is added.
        return new StoreTransactionDto(
            batch,
            bundleId,
            productId,
            transactionId,
            paymentId,
            receiptData,
            signature,
            isTest,
            baseCost,
            currencyCode,
            grossAmount,
            requestId,
            adjustRevenueToken,
            adjustId);
    }
}

public sealed class ValidationResponseFormatter : IMessagePackFormatter<ValidationResponse?>
{
    public void Serialize(ref MessagePackWriter writer, ValidationResponse? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteArrayHeader(3);
        options.Resolver.GetFormatterWithVerify<DateTime>().Serialize(ref writer, value.Timestamp, options);
        options.Resolver.GetFormatterWithVerify<List<ResponseError>?>().Serialize(ref writer, value.Errors, options);
        // The flag has three states, and an unset one must still fill its slot: the header
        // promised three values, so leaving it out would make a reader take the following bytes as
        // key 2.
        if (value.IsValid.HasValue)
        {
            writer.Write(value.IsValid.Value);
        }
        else
        {
            writer.WriteNil();
        }
    }

    public ValidationResponse? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        var timestamp = default(DateTime);
        List<ResponseError>? errors = null;
        bool? isValid = null;
        var length = reader.ReadArrayHeader();
        for (var key = 0; key < length; key++)
        {
            switch (key)
            {
                case 0:
                    timestamp = options.Resolver.GetFormatterWithVerify<DateTime>().Deserialize(ref reader, options);
                    break;
                case 1:
                    // Each error in the list is read by the resolver's formatter for the enum.
                    // ResponseErrorFormatter takes one unsigned byte and does not check that it
                    // names a defined member.
                    errors = options.Resolver.GetFormatterWithVerify<List<ResponseError>?>().Deserialize(ref reader, options);
                    break;
                case 2:
                    // The nil has to be tried first, because ReadBoolean throws on it. A sent nil
                    // and an absent key 2 both end as null, so null means unknown, not invalid.
                    isValid = reader.TryReadNil() ? null : reader.ReadBoolean();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        reader.Depth--;
        return new ValidationResponse(timestamp, errors, isValid);
    }
}

/// <summary>
/// Shared by the readers of value types, which have no null to return. They call it before anything
/// else, while the readers of nullable records test for nil themselves and return null.
/// </summary>
internal static class StructRecords
{
    /// <summary>A value record is never absent: the nil is consumed and the read fails.</summary>
    public static void ThrowIfNil(ref MessagePackReader reader)
    {
        // When the next code is not nil the reader has not moved, so the caller can go on to read
        // the array header from the same place.
        if (reader.TryReadNil())
        {
            throw new InvalidOperationException("typecode is null, struct not supported");
        }
    }
}
