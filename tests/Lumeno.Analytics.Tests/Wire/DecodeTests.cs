/*
 * Feeds MessagePack bytes to the readers of the analytics records and checks what they make of
 * short, long, malformed and nil input. The bytes come from hex text or from RawArray, and
 * WireFixtures.FromPlain decodes them; the round-trip tests encode a record with
 * WireFixtures.Plain first. A record is an array in which the position is the key, so missing last
 * elements leave defaults and surplus ones are skipped. Nil separates the two kinds of record:
 * value records refuse it and class records become null.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using MessagePack;

namespace Lumeno.Analytics.Tests.Wire;

public class DecodeTests
{
    [Fact]
    public void AppInfo_skips_a_third_element_whatever_it_holds()
    {
        // The third element is a map holding an array: skipped whole.
        var app = WireFixtures.FromPlain<AppInfo>(Hex.Bytes("93 a1 61 a1 62 81 a1 6b 92 01 c0"));

        Assert.Equal("a", app.Id);
        Assert.Equal("b", app.Version);
    }

    [Fact]
    public void A_short_array_leaves_later_keys_at_their_defaults()
    {
        // 91 announces one element of AppInfo's two, and 92 announces two of the batch's nine. The
        // reader goes by the announced count, so it does not run past the end of the input looking
        // for the rest.
        var app = WireFixtures.FromPlain<AppInfo>(Hex.Bytes("91 a1 61"));
        var batch = WireFixtures.FromPlain<EventBatchDto>(Hex.Bytes("92 a1 62 a1 75"));

        Assert.Equal("a", app.Id);
        Assert.Null(app.Version);
        Assert.Equal("b", batch.BatchId);
        Assert.Equal("u", batch.UserId);
        Assert.Null(batch.Events);
        Assert.Equal(default, batch.CreatedDateTime);
    }

    [Fact]
    public void Decoding_applies_the_constructors_trims_and_upper_casing()
    {
        var longId = new string('i', 70);
        // The oversized values go in as plain arrays, so no record constructor has shortened them
        // before encoding. What the assertions see must therefore happen while reading.
        var app = WireFixtures.FromPlain<AppInfo>(RawArray(longId, "1.0"));
        var device = WireFixtures.FromPlain<DeviceInfo>(
            RawArray("category-long", null, null, null, null, new string('l', 33), 0, false));
        var batch = WireFixtures.FromPlain<EventBatchDto>(
            RawArray("b", "u", "p", WireFixtures.NewYear2024, null, "android", null, null, WireFixtures.NewYear2024));

        // 70 characters are cut to 64, the category of 13 characters to 8 and the language of 33
        // to 32.
        Assert.Equal(longId[..64], app.Id);
        Assert.Equal("1.0", app.Version);
        Assert.Equal("category", device.Category);
        Assert.Equal(32, device.Language!.Length);
        Assert.Equal("ANDROID", batch.Platform);
    }

    [Fact]
    public void A_nil_value_record_fails_after_consuming_the_nil()
    {
        // The second byte, 01, is a following value. Consumed being 1 shows that the nil was taken
        // and 01 left for the next read.
        var reader = new MessagePackReader(Hex.Bytes("c0 01"));
        var formatter = WireFixtures.PlainOptions.Resolver.GetFormatterWithVerify<EventBatchDto>();

        InvalidOperationException? error = null;
        // MessagePackReader is a ref struct and cannot be captured by a lambda, so Assert.Throws
        // is not possible here and the exception is caught by hand.
        try
        {
            formatter.Deserialize(ref reader, WireFixtures.PlainOptions);
        }
        catch (InvalidOperationException ex)
        {
            error = ex;
        }

        Assert.Equal("typecode is null, struct not supported", error?.Message);
        Assert.Equal(1, reader.Consumed);
    }

    [Theory]
    [InlineData(typeof(Event))]
    [InlineData(typeof(EventParameter))]
    [InlineData(typeof(Response))]
    [InlineData(typeof(EventBatchDto))]
    public void Every_value_record_refuses_nil(Type type)
    {
        // The type is known only at run time, hence the non-generic call. The serializer wraps a
        // formatter's exception in its own, so the message is looked up on the innermost one.
        var error = Assert.ThrowsAny<Exception>(() => MessagePackSerializer.Deserialize(type, Hex.Bytes("c0"), WireFixtures.PlainOptions));

        Assert.Equal("typecode is null, struct not supported", Innermost(error).Message);
    }

    /// <summary>
    /// The same single byte c0 as in the theory above, with the opposite result, because a class
    /// reference can express absence and a struct cannot.
    /// </summary>
    [Theory]
    [InlineData(typeof(AppInfo))]
    [InlineData(typeof(DeviceInfo))]
    [InlineData(typeof(EventArrayStub))]
    [InlineData(typeof(StoreTransactionDto))]
    [InlineData(typeof(ValidationResponse))]
    [InlineData(typeof(PlatformTax))]
    [InlineData(typeof(TaxContainer))]
    public void Every_class_record_reads_nil_as_absent(Type type)
    {
        Assert.Null(MessagePackSerializer.Deserialize(type, Hex.Bytes("c0"), WireFixtures.PlainOptions));
    }

    /// <summary>
    /// In order: a string instead of an array, a map instead of an array, and an array that
    /// announces two elements but ends after the first.
    /// </summary>
    [Theory]
    [InlineData("a1 61")]
    [InlineData("81 a1 61 01")]
    [InlineData("92 a1 61")]
    public void Malformed_records_fail_in_the_decoder(string hex)
    {
        Assert.ThrowsAny<MessagePackSerializationException>(() => WireFixtures.FromPlain<AppInfo>(Hex.Bytes(hex)));
    }

    [Fact]
    public void A_string_where_a_number_is_expected_fails()
    {
        // 97 announces seven elements. Six are nil and the seventh, the time zone offset, is the
        // string "a".
        Assert.ThrowsAny<MessagePackSerializationException>(
            () => WireFixtures.FromPlain<DeviceInfo>(Hex.Bytes("97 c0 c0 c0 c0 c0 c0 a1 61")));
    }

    /// <summary>
    /// The form on the wire decides the type, not the size of the value: 5 would fit a byte but
    /// arrives as a 32-bit integer and becomes an int, and 1 in the 64-bit form becomes a long.
    /// </summary>
    [Fact]
    public void EventParameter_reads_each_value_as_the_type_its_form_names()
    {
        Assert.IsType<int>(Value("d2 00 00 00 05"));
        Assert.IsType<float>(Value("ca 3f c0 00 00"));
        Assert.IsType<long>(Value("d3 00 00 00 00 00 00 00 01"));
        Assert.IsType<string>(Value("a1 78"));
        Assert.IsType<bool>(Value("c3"));
        Assert.Null(Value("c0"));
    }

    [Fact]
    public void ResponseError_reads_any_integer_that_fits_a_byte()
    {
        // 7 is accepted although it comes in a five-byte form, and 200 comes back unchanged. cd 01
        // 00 is 256, one more than a byte can hold, so it fails instead of wrapping to 0.
        Assert.Equal(ResponseError.RequestFailed, WireFixtures.FromPlain<ResponseError>(Hex.Bytes("d2 00 00 00 07")));
        Assert.Equal((ResponseError)200, WireFixtures.FromPlain<ResponseError>(Hex.Bytes("cc c8")));
        Assert.ThrowsAny<Exception>(() => WireFixtures.FromPlain<ResponseError>(Hex.Bytes("cd 01 00")));
    }

    [Fact]
    public void PlatformTax_reads_any_number_as_a_float()
    {
        // The first multiplier is the integer 2 and the second a 64-bit 1.5; both are converted to
        // float.
        var tax = WireFixtures.FromPlain<PlatformTax>(Hex.Bytes("92 02 cb 3f f8 00 00 00 00 00 00"));

        Assert.Equal(2f, tax!.AndroidMultiplier);
        Assert.Equal(1.5f, tax.IosMultiplier);
    }

    [Fact]
    public void ValidationResponse_reads_unset_validity_back_as_unset()
    {
        // The one-argument constructor leaves validity and errors unset. Validity has three
        // states, and reading must not turn the unset one into false.
        var decoded = WireFixtures.FromPlain<ValidationResponse>(WireFixtures.Plain(new ValidationResponse(WireFixtures.NewYear2024)));

        Assert.Null(decoded!.IsValid);
        Assert.Null(decoded.Errors);
        Assert.Equal(WireFixtures.NewYear2024, decoded.Timestamp);
    }

    [Fact]
    public void Typical_batch_round_trips()
    {
        var batch = WireFixtures.TypicalBatch();

        var decoded = WireFixtures.FromPlain<EventBatchDto>(WireFixtures.Plain(batch));

        Assert.Equal(batch.BatchId, decoded.BatchId);
        Assert.Equal(batch.UserFirstTouch, decoded.UserFirstTouch);
        // MessagePack timestamps hold an instant without a time zone, so decoding yields UTC.
        Assert.Equal(DateTimeKind.Utc, decoded.CreatedDateTime.Kind);
        Assert.Equal(batch.Device!.Language, decoded.Device!.Language);
        Assert.Equal(batch.AppInfo!.Id, decoded.AppInfo!.Id);
        Assert.Equal(10, decoded.Events!.Count);
        Assert.Equal(batch.Events![3].Time, decoded.Events[3].Time);
        // Parameters are compared as name and value pairs, which have value equality, so the check
        // does not depend on how EventParameter defines its own.
        Assert.Equal(
            batch.Events[3].Parameters!.Select(p => (p.Name, p.Value)),
            decoded.Events[3].Parameters!.Select(p => (p.Name, p.Value)));
        // Encoding the decoded batch again and comparing the bytes covers the encoded fields that
        // have no assertion of their own.
        Assert.Equal(WireFixtures.Plain(batch), WireFixtures.Plain(decoded));
    }

    [Fact]
    public void Decoded_empty_parameter_list_stays_an_empty_list()
    {
        // The last two elements are 90, an empty array, and c0, nil. They must stay apart after
        // decoding, one as an empty list and the other as null.
        var decoded = WireFixtures.FromPlain<Event>(Hex.Bytes("94 d6 ff 65 92 00 80 a1 65 90 c0"));

        Assert.NotNull(decoded.Parameters);
        Assert.Empty(decoded.Parameters);
        Assert.Null(decoded.UserProperties);
    }

    [Fact]
    public void StoreTransactionDto_loses_the_four_fields_that_are_not_encoded()
    {
        var batch = new EventBatchDto("b", "u", "p", WireFixtures.NewYear2024, 1, "ios", null, null, default);
        // The four properties in the initializer get values other than their defaults, so that
        // their loss shows: after the round trip they are null or 0, while the constructor's
        // fields survive.
        var transaction = new StoreTransactionDto(batch, "b", "p", "t", "pay", "r", "s", false, 0.99f, "USD", 1.2f, "q", "tok", "a")
        {
            OriginalTransactionId = "o",
            IsSandbox = true,
            Quantity = 4,
            OrderId = "x",
        };

        var decoded = WireFixtures.FromPlain<StoreTransactionDto>(WireFixtures.Plain(transaction))!;

        Assert.Equal("IOS", decoded.Batch.Platform);
        Assert.Equal(0.99f, decoded.BaseCost);
        Assert.Equal("tok", decoded.AdjustRevenueToken);
        Assert.Null(decoded.OriginalTransactionId);
        Assert.Null(decoded.IsSandbox);
        Assert.Equal(0, decoded.Quantity);
        Assert.Null(decoded.OrderId);
    }

    [Fact]
    public void TaxContainer_round_trips_with_absent_entries()
    {
        var table = new TaxContainer(new Dictionary<string, PlatformTax?> { ["US"] = new PlatformTax(0.7f, 0.85f), ["XX"] = null });

        var decoded = WireFixtures.FromPlain<TaxContainer>(WireFixtures.Plain(table))!;

        Assert.Equal(0.85f, decoded.CountryDetails!["US"]!.IosMultiplier);
        // The key itself survives as well: looking up a missing key in a dictionary would throw
        // instead of returning null.
        Assert.Null(decoded.CountryDetails["XX"]);
    }

    /// <summary>
    /// The prefix opens a two-element array and names the parameter "n"; valueHex has to supply
    /// exactly one MessagePack value as the second element.
    /// </summary>
    private static object? Value(string valueHex) =>
        WireFixtures.FromPlain<EventParameter>(Hex.Bytes("92 a1 6e " + valueHex)).Value;

    private static Exception Innermost(Exception error)
    {
        // Follows the chain to the exception that has no inner one; an exception that was not
        // wrapped is returned as it is.
        while (error.InnerException is not null)
        {
            error = error.InnerException;
        }

        return error;
    }

    /// <summary>A plain MessagePack array of the items, to feed readers arrays the writers never make.</summary>
    private static byte[] RawArray(params object?[] items) => WireFixtures.Plain<object>(items);
}
