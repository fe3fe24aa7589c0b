/*
 * Fixes the exact MessagePack bytes of the analytics records, so that a change in key order, key
 * count or number width shows up as different hex. Each test builds a value, encodes it with
 * WireFixtures.Plain and compares the text that Spaced makes of it, with the NewYear and ZeroTime
 * constants put in where a time is expected. Number width follows two rules: the time zone offset
 * takes the shortest form that holds it, while an EventParameter value keeps the width of its .NET
 * type.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;

namespace Lumeno.Analytics.Tests.Wire;

public class GoldenBytesTests
{
    // 2024-01-01T00:00:00Z as a 32-bit timestamp; the zero time point as a 96-bit one.
    private const string NewYear = "d6 ff 65 92 00 80";
    /// <summary>
    /// c7 0c ff opens a 12-byte timestamp. Four bytes of nanoseconds come first, then the signed
    /// 64-bit seconds, here -62135596800, as year 1 lies before 1970. The shorter timestamp forms
    /// cannot hold negative seconds.
    /// </summary>
    private const string ZeroTime = "c7 0c ff 00 00 00 00 ff ff ff f1 88 6e 09 00";

    [Fact]
    public void AppInfo_is_an_array_of_id_and_version()
    {
        // 92 opens an array of two; a4 and a5 announce strings of four and five bytes.
        Assert.Equal("92 a4 67 61 6d 65 a5 31 2e 32 2e 33", Spaced(WireFixtures.Plain(new AppInfo("game", "1.2.3"))));
    }

    [Fact]
    public void AppInfo_absent_strings_are_nil()
    {
        // An absent string still takes its place as c0. Leaving it out would shift the later keys,
        // since the position is the key.
        Assert.Equal("92 c0 c0", Spaced(WireFixtures.Plain(new AppInfo(null, null))));
    }

    [Fact]
    public void DeviceInfo_writes_eight_keys_with_the_shortest_integer()
    {
        var device = new DeviceInfo("phone", "m", "os", "v", null, "en", 3600, true);

        // 3600 is 0e10 in hex and too large for one byte, so it takes the 16-bit form cd. The
        // absent fifth field is c0 and the final true is c3.
        Assert.Equal(
            "98 a5 70 68 6f 6e 65 a1 6d a2 6f 73 a1 76 c0 a2 65 6e cd 0e 10 c3",
            Spaced(WireFixtures.Plain(device)));
    }

    /// <summary>
    /// The rows sit on both sides of the format's limits: 127 fits in the marker byte and 128 needs
    /// one more; -32 fits and -33 does not. 50400 is too large for a signed 16-bit number but fits
    /// the unsigned form, so positive offsets use unsigned markers.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7f")]
    [InlineData(128, "cc 80")]
    [InlineData(-1, "ff")]
    [InlineData(-32, "e0")]
    [InlineData(-33, "d0 df")]
    [InlineData(-3600, "d1 f1 f0")]
    [InlineData(50400, "cd c4 e0")]
    [InlineData(70000, "ce 00 01 11 70")]
    [InlineData(-70000, "d2 ff fe ee 90")]
    public void DeviceInfo_time_zone_offset_takes_the_shortest_form(int offset, string expected)
    {
        var device = new DeviceInfo(null, null, null, null, null, null, offset, false);

        Assert.Equal("98 c0 c0 c0 c0 c0 c0 " + expected + " c2", Spaced(WireFixtures.Plain(device)));
    }

    /// <summary>
    /// The casts matter, because the .NET type picks the form: 5 takes two bytes as a byte, three
    /// as a short and five as an int. This lets a reader restore the original type.
    /// </summary>
    public static TheoryData<object?, string> ParameterValues => new()
    {
        { (byte)5, "cc 05" },
        { (sbyte)-1, "d0 ff" },
        { (short)5, "d1 00 05" },
        { (ushort)5, "cd 00 05" },
        { 5, "d2 00 00 00 05" },
        { 5u, "ce 00 00 00 05" },
        { 1L, "d3 00 00 00 00 00 00 00 01" },
        { 1.5f, "ca 3f c0 00 00" },
        { 1.5d, "cb 3f f8 00 00 00 00 00 00" },
        { "ab", "a2 61 62" },
        { true, "c3" },
        { false, "c2" },
        { null, "c0" },
    };

    [Theory]
    [MemberData(nameof(ParameterValues))]
    public void EventParameter_values_keep_their_width(object? value, string expectedValue)
    {
        Assert.Equal("92 a1 6e " + expectedValue, Spaced(WireFixtures.Plain(new EventParameter("n", value))));
    }

    [Fact]
    public void Response_is_a_one_key_array_of_its_timestamp()
    {
        Assert.Equal("91 " + NewYear, Spaced(WireFixtures.Plain(new Response(WireFixtures.NewYear2024))));
    }

    [Fact]
    public void Event_with_an_empty_list_writes_an_empty_array_and_absent_list_nil()
    {
        // The first list is empty and the second absent, which gives 90 and c0: a reader can tell
        // "no entries" from "not given".
        var evt = new Event(WireFixtures.NewYear2024, "e", new List<EventParameter>(), (List<EventParameter>?)null);

        Assert.Equal("94 " + NewYear + " a1 65 90 c0", Spaced(WireFixtures.Plain(evt)));
    }

    [Fact]
    public void Event_with_parameters_writes_each_parameter_array()
    {
        var evt = new Event(
            WireFixtures.NewYear2024,
            "e",
            new List<EventParameter> { new("a", true) },
            new List<EventParameter> { new("b", (byte)1) });

        // Each 91 is a list of one, and the 92 after it is the parameter as a pair of name and
        // value. The byte 1 is written as cc 01, not as the shorter 01.
        Assert.Equal("94 " + NewYear + " a1 65 91 92 a1 61 c3 91 92 a1 62 cc 01", Spaced(WireFixtures.Plain(evt)));
    }

    [Fact]
    public void EventBatchDto_writes_nine_keys_with_nil_for_absent_records()
    {
        // The platform is given in lower case and appears as ANDROID in the expected bytes. The
        // last argument, the default time, is written as ZeroTime and not as nil, because a
        // DateTime has no absent state.
        var batch = new EventBatchDto("id", "u", "p", WireFixtures.NewYear2024, new List<Event>(), "android", null, null, default);

        Assert.Equal(
            "99 a2 69 64 a1 75 a1 70 " + NewYear + " 90 a7 41 4e 44 52 4f 49 44 c0 c0 " + ZeroTime,
            Spaced(WireFixtures.Plain(batch)));
    }

    [Fact]
    public void ValidationResponse_writes_errors_as_fixints_and_unset_validity_as_nil()
    {
        var response = new ValidationResponse(
            WireFixtures.NewYear2024,
            [ResponseError.RequestFailed, ResponseError.RequestCancelled],
            false);

        // 92 07 09 is a list of two errors, each written as its number in one byte, and c2 is
        // false.
        Assert.Equal("93 " + NewYear + " 92 07 09 c2", Spaced(WireFixtures.Plain(response)));
        // Without errors and validity both places hold nil, so the array still has three elements.
        Assert.Equal("93 " + NewYear + " c0 c0", Spaced(WireFixtures.Plain(new ValidationResponse(WireFixtures.NewYear2024))));
    }

    [Fact]
    public void Absent_class_records_are_nil()
    {
        // Type arguments are spelled out because a bare null gives the compiler nothing to infer
        // from.
        Assert.Equal("c0", Spaced(WireFixtures.Plain<ValidationResponse?>(null)));
        Assert.Equal("c0", Spaced(WireFixtures.Plain<DeviceInfo?>(null)));
        Assert.Equal("c0", Spaced(WireFixtures.Plain<TaxContainer?>(null)));
    }

    [Fact]
    public void PlatformTax_writes_two_float32()
    {
        // The whole number 2 is also written as a five-byte float and not shortened to an integer.
        Assert.Equal("92 ca 3f c0 00 00 ca 40 00 00 00", Spaced(WireFixtures.Plain(new PlatformTax(1.5f, 2f))));
    }

    [Fact]
    public void TaxContainer_writes_a_map_of_country_codes()
    {
        // The record is an array of one, 91, around a map of two, 82. The expected text has DE
        // before FR, the order of insertion, and the absent tax keeps its key with c0 as the
        // value.
        var table = new TaxContainer(new Dictionary<string, PlatformTax?> { ["DE"] = new PlatformTax(1f, 1f), ["FR"] = null });

        Assert.Equal(
            "91 82 a2 44 45 92 ca 3f 80 00 00 ca 3f 80 00 00 a2 46 52 c0",
            Spaced(WireFixtures.Plain(table)));
    }

    [Fact]
    public void EventArrayStub_writes_its_array_or_nil()
    {
        // The outer 91 stays in both cases; only the element inside changes between an empty array
        // and nil.
        Assert.Equal("91 90", Spaced(WireFixtures.Plain(new EventArrayStub { Events = [] })));
        Assert.Equal("91 c0", Spaced(WireFixtures.Plain(new EventArrayStub())));
    }

    [Fact]
    public void StoreTransactionDto_writes_fourteen_keys_and_leaves_the_rest_out()
    {
        // A batch with everything absent keeps the nested record short: nine elements, of which
        // the two times are ZeroTime and the rest nil.
        var batch = new EventBatchDto(null, null, null, default, null, null, null, null, default);
        var transaction = new StoreTransactionDto(batch, "b", "p", "t", null, "r", "s", true, 1.5f, "EUR", 2f, "q", null, "a")
        {
            OriginalTransactionId = "o",
            IsSandbox = true,
            Quantity = 3,
            OrderId = "x",
        };

        // 9e announces fourteen elements, the first being the whole batch. The four properties set
        // in the initializer must leave no trace, so neither "o", 3 nor "x" appears.
        Assert.Equal(
            "9e 99 c0 c0 c0 " + ZeroTime + " c0 c0 c0 c0 " + ZeroTime
            + " a1 62 a1 70 a1 74 c0 a1 72 a1 73 c3 ca 3f c0 00 00 a3 45 55 52 ca 40 00 00 00 a1 71 c0 a1 61",
            Spaced(WireFixtures.Plain(transaction)));
    }

    [Theory]
    [InlineData(ResponseError.None, "00")]
    [InlineData(ResponseError.ServerValidationFailed, "0a")]
    public void ResponseError_is_one_fixint(ResponseError error, string expected)
    {
        Assert.Equal(expected, Spaced(WireFixtures.Plain(error)));
    }

    /// <summary>
    /// Whole seconds take the 32-bit form. Half a second needs nanoseconds and so the 64-bit form,
    /// where 500,000,000 shifted left by two bits gives 77 35 94 00. In the year 2600 the seconds
    /// no longer fit into 34 bits, which leaves the 96-bit form. A time of unspecified kind is
    /// written as if it were UTC.
    /// </summary>
    public static TheoryData<DateTime, string> TimePoints => new()
    {
        { WireFixtures.NewYear2024, NewYear },
        { WireFixtures.NewYear2024.AddMilliseconds(500), "d7 ff 77 35 94 00 65 92 00 80" },
        { new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), NewYear },
        { new DateTime(2600, 1, 1, 0, 0, 0, DateTimeKind.Utc), "c7 0c ff 00 00 00 00 00 00 00 04 a0 fe 72 80" },
        { default(DateTime), ZeroTime },
    };

    [Theory]
    [MemberData(nameof(TimePoints))]
    public void Time_points_take_the_shortest_timestamp_form(DateTime time, string expected)
    {
        Assert.Equal("91 " + expected, Spaced(WireFixtures.Plain(new Response(time))));
    }

    [Fact]
    public void Local_time_points_are_written_as_their_utc_instant()
    {
        // ToLocalTime moves the clock time by the machine's offset and marks it as local; writing
        // has to undo this, so the expected bytes are the same in any time zone.
        var local = WireFixtures.NewYear2024.ToLocalTime();

        Assert.Equal("91 " + NewYear, Spaced(WireFixtures.Plain(new Response(local))));
    }

    /// <summary>
    /// The format x2 keeps the leading zero, so 5 becomes "05" and every byte takes two digits, as
    /// in the expected texts.
    /// </summary>
    private static string Spaced(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)));
}
