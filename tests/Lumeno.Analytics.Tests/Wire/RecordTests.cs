/*
 * Checks how the wire records take in their values: which strings the constructors cut, which
 * lists they share, copy or drop, and what their text forms show. Most tests build a record
 * directly, then read its properties back or compare its text with a literal. Where a record has
 * several constructor forms, the static type of the argument picks the form under test, so the
 * declared types of the locals matter. The store transaction tests start from the sample made by
 * Transaction() at the end, and their expected texts and positions depend on its arguments.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Constants;
using Lumeno.Analytics.Shared.Common.Objects.Enums;

namespace Lumeno.Analytics.Tests.Wire;

public class RecordTests
{
    [Theory]
    [InlineData(32, 32)]
    [InlineData(33, 32)]
    [InlineData(0, 0)]
    public void DeviceInfo_language_is_cut_to_32_units(int length, int expected)
    {
        // Language is the sixth argument. A length of 33 comes back as 32, while 0 stays an empty
        // string and does not become null, since Length is read from it below.
        var device = new DeviceInfo(null, null, null, null, null, new string('l', length), 0, false);

        Assert.Equal(expected, device.Language!.Length);
    }

    [Fact]
    public void DeviceInfo_cuts_every_string_to_its_own_limit()
    {
        var text = new string('x', 100);

        // A text of 100 units is longer than each of the limits, so the lengths read back are the
        // limits themselves: 8 for the category, 32 for the language and 64 for the other four.
        var device = new DeviceInfo(text, text, text, text, text, text, -7200, true);

        Assert.Equal(
            [8, 64, 64, 64, 64, 32],
            new[] { device.Category, device.MobileModelName, device.OperatingSystem, device.VendorId, device.AdvertisingId, device.Language }
                .Select(s => s!.Length));
        Assert.Equal(-7200, device.TimeZoneOffsetSeconds);
        Assert.True(device.IsLimitedAdTracking);
    }

    [Fact]
    public void DeviceInfo_later_assignment_is_stored_unchanged()
    {
        var device = new DeviceInfo(null, null, null, null, null, null, 0, false);
        var longId = new string('a', 80);

        // The limit belongs to the constructor, not to the property. These 80 units stay 80
        // although the constructor would keep 64, so code that assigns later must cut the string
        // itself if it needs the limit.
        device.AdvertisingId = longId;

        Assert.Equal(longId, device.AdvertisingId);
    }

    [Fact]
    public void Trims_count_utf16_units_and_keep_the_first_ones()
    {
        // 63 units then a surrogate pair: the cut keeps the pair's first unit only.
        var id = new string('a', 63) + "\U0001F600";

        // The emoji takes two UTF-16 units, so the id is 65 units long. Cutting at 64 leaves the
        // high surrogate at index 63 without its partner.
        var app = new AppInfo(id, null);

        Assert.Equal(64, app.Id!.Length);
        Assert.Equal(id[..64], app.Id);
    }

    [Fact]
    public void AppInfo_cuts_id_and_version_and_keeps_absent_strings()
    {
        var app = new AppInfo(new string('i', 70), new string('v', 19));

        Assert.Equal(64, app.Id!.Length);
        Assert.Equal(18, app.Version!.Length);
        // An absent string has to stay null and must not turn into an empty one, because the two
        // are different values on the wire.
        Assert.Null(new AppInfo(null, null).Id);
    }

    [Theory]
    [InlineData("android", "ANDROID")]
    [InlineData("iPhonePlayer", "IPHONEPLAYER")]
    [InlineData(null, null)]
    public void EventBatchDto_stores_the_platform_upper_cased(string? platform, string? expected)
    {
        var batch = new EventBatchDto("b", "u", "p", default, 10, platform, null, null, default);

        Assert.Equal(expected, batch.Platform);
    }

    [Fact]
    public void EventBatchDto_upper_cases_with_culture_independent_rules()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // The current culture outlives this method on its thread. The finally block puts it back
        // even when the assertion fails, so later tests do not run under Turkish rules.
        try
        {
            // Turkish casing turns a small i into a dotted capital I (U+0130). A culture-sensitive
            // upper-casing would therefore not give "IPHONE", and the test would fail.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");

            var batch = new EventBatchDto("b", "u", "p", default, 1, "iphone", null, null, default);

            Assert.Equal("IPHONE", batch.Platform);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void EventBatchDto_capacity_form_starts_an_empty_list_and_list_form_shares_the_list()
    {
        var events = new List<Event>();

        // The fifth argument selects the form: an int is the capacity of a new list, a List is
        // taken over as the batch's own.
        var byCapacity = new EventBatchDto("b", "u", "p", default, 10, null, null, null, default);
        var byList = new EventBatchDto("b", "u", "p", default, events, null, null, null, default);

        Assert.Empty(byCapacity.Events!);
        // A list made without a capacity would report 0 here, so 10 shows that the argument
        // reached the list's constructor.
        Assert.Equal(10, byCapacity.Events!.Capacity);
        // The batch and the caller hold one list, so events added on either side show up on both.
        Assert.Same(events, byList.Events);
    }

    [Fact]
    public void Event_list_form_keeps_the_lists_themselves()
    {
        var parameters = new List<EventParameter>();
        var properties = new List<EventParameter> { new("p", 1) };

        // Both locals have the static type List, which binds the call to the form that keeps the
        // references instead of copying.
        var evt = new Event(default, "e", parameters, properties);

        Assert.Same(parameters, evt.Parameters);
        Assert.Same(properties, evt.UserProperties);
    }

    [Fact]
    public void Event_read_only_form_copies_non_empty_lists_and_drops_empty_ones()
    {
        // Declaring this as IReadOnlyList is what selects the copying form. With var the type
        // would be List, and the form that keeps the caller's lists could be chosen instead.
        IReadOnlyList<EventParameter> parameters = new List<EventParameter> { new("a", 1) };
        IReadOnlyList<EventParameter> empty = Array.Empty<EventParameter>();

        var evt = new Event(default, "e", parameters, empty);
        ((List<EventParameter>)parameters).Add(new EventParameter("late", 2));

        Assert.NotSame(parameters, evt.Parameters);
        // The source has two entries by now, because "late" was added after the event was built.
        // The event still has one, so its list is a real copy and not a view.
        Assert.Single(evt.Parameters!);
        // An empty list is stored as null, so readers of an event must expect null where there are
        // no entries.
        Assert.Null(evt.UserProperties);
    }

    [Fact]
    public void Event_map_form_makes_one_parameter_per_entry_in_enumeration_order()
    {
        // A Dictionary without removals enumerates in insertion order, which gives b, a, c rather
        // than sorted names. The null value of "c" still has to produce a parameter.
        IReadOnlyDictionary<string, object?> map = new Dictionary<string, object?> { ["b"] = 2, ["a"] = "x", ["c"] = null };
        IReadOnlyList<EventParameter> properties = new[] { new EventParameter("p", true) };

        var evt = new Event(default, "e", map, properties);

        Assert.Equal(["b", "a", "c"], evt.Parameters!.Select(p => p.Name));
        // A list that grows from empty by single adds would have capacity 4 after three entries.
        // Exactly 3 shows that it was sized from the map's count.
        Assert.Equal(3, evt.Parameters!.Capacity);
        Assert.Equal(2, evt.Parameters[0].Value);
        Assert.Single(evt.UserProperties!);
    }

    [Fact]
    public void Event_from_an_empty_map_has_no_parameters_and_writes_nil()
    {
        // The cast gives the null literal a type, so that overload resolution can settle on the
        // map form.
        var evt = new Event(WireFixtures.NewYear2024, "e", new Dictionary<string, object?>(), (IReadOnlyList<EventParameter>?)null);

        Assert.Null(evt.Parameters);
        // 0xc0 is MessagePack's one-byte nil. Both lists are null here, so the parameters are
        // expected one byte before the final nil of the user properties. Plain() adds no frame, so
        // counting from the end stays within the record.
        Assert.Equal(0xc0, WireFixtures.Plain(evt)[^2]);
    }

    [Fact]
    public void EventParameter_supports_exactly_eleven_types_in_order()
    {
        // Sequence comparison covers order and count too, so adding, dropping or moving a type
        // fails here.
        Assert.Equal(
            [typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(float), typeof(double), typeof(string), typeof(bool)],
            EventParameter.SupportedTypes);
        Assert.DoesNotContain(typeof(ulong), EventParameter.SupportedTypes);
    }

    [Theory]
    [InlineData("store_transaction", true)]
    [InlineData("store_transaction_log", true)]
    [InlineData("Store_Transaction", false)]
    [InlineData("store_transaction ", false)]
    [InlineData(null, false)]
    public void IsStoreTransaction_compares_ordinally(string? name, bool expected)
    {
        // Other casing and a trailing space both make a different name, and null answers false
        // instead of throwing.
        Assert.Equal(expected, EventName.IsStoreTransaction(name));
    }

    [Fact]
    public void StoreTransactionEvents_lists_both_names_in_order()
    {
        Assert.Equal(["store_transaction", "store_transaction_log"], EventName.StoreTransactionEvents);
    }

    [Fact]
    public void ValidationResponse_text_names_validity_and_errors()
    {
        var response = new ValidationResponse(new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Utc), isValid: false);
        response.AddError(ResponseError.RequestFailed);
        response.AddError(ResponseError.RequestCancelled);

        // The errors appear in the order in which they were added, joined by a comma and a space.
        Assert.Equal("(2024-03-05 14:07:09: IsValid: False, Errors: RequestFailed, RequestCancelled)", response.ToString());
    }

    [Fact]
    public void ValidationResponse_text_without_errors_or_validity()
    {
        var stamp = new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Utc);

        // A missing error list prints "None", while an empty list prints nothing after the colon,
        // as the next assertion shows. Unset validity prints "null".
        Assert.Equal("(2024-03-05 14:07:09: IsValid: null, Errors: None)", new ValidationResponse(stamp).ToString());
        Assert.Equal("(2024-03-05 14:07:09: IsValid: True, Errors: )", new ValidationResponse(stamp, [], true).ToString());
    }

    [Fact]
    public void ValidationResponse_AddError_makes_the_list_and_keeps_duplicates()
    {
        // An empty response starts without a list, so the first AddError has to create one and the
        // second has to append to it.
        var response = ValidationResponse.CreateEmpty();
        Assert.Null(response.Errors);
        Assert.Null(response.IsValid);

        response.AddError(ResponseError.SaveFailed);
        response.AddError(ResponseError.SaveFailed);

        Assert.Equal([ResponseError.SaveFailed, ResponseError.SaveFailed], response.Errors);
    }

    [Fact]
    public void Empty_responses_are_stamped_with_the_current_utc_time()
    {
        // Read before the responses are made. Together with the later clock readings in the
        // assertions it encloses both stamps without a fixed tolerance.
        var before = DateTime.UtcNow;

        var response = Response.CreateEmpty();
        var validation = ValidationResponse.CreateEmpty();

        Assert.InRange(response.Timestamp, before, DateTime.UtcNow);
        Assert.InRange(validation.Timestamp, before, DateTime.UtcNow);
        // DateTime comparison looks at ticks and ignores Kind, so the range checks cannot show
        // that the stamp is marked as UTC.
        Assert.Equal(DateTimeKind.Utc, response.Timestamp.Kind);
    }

    [Fact]
    public void StoreTransactionDto_ApplyParameters_appends_in_order_and_receipt_only_when_asked()
    {
        var transaction = Transaction();
        transaction.IsSandbox = false;
        var withoutReceipt = new List<EventParameter>();
        var withReceipt = new List<EventParameter>();

        transaction.ApplyParameters(withoutReceipt, false);
        transaction.ApplyParameters(withReceipt, true);

        Assert.Equal(
            ["request_id", "product_id", "bundle_id", "payment_id", "transaction_id", "original_transaction_id", "base_cost", "currency", "gross_amount", "is_test", "is_sandbox"],
            withoutReceipt.Select(p => p.Name));
        // The first eleven parameters are the same with or without the receipt, so skipping them
        // leaves just the two that the flag adds at the end.
        Assert.Equal(["receipt", "signature"], withReceipt.Skip(11).Select(p => p.Name));
        Assert.Equal(1.5f, withoutReceipt[6].Value);
        Assert.Equal(false, withoutReceipt[10].Value);
        // Transaction() passes null as the payment id. The parameter is still appended, with a
        // null value, so the positions of those after it do not shift.
        Assert.Null(withoutReceipt[3].Value);
    }

    [Fact]
    public void StoreTransactionDto_ApplyParameters_leaves_an_unset_sandbox_flag_without_value()
    {
        var parameters = new List<EventParameter>();

        Transaction().ApplyParameters(parameters, false);

        // The sandbox flag keeps its place at index 10 even when unset. Null there means unknown,
        // which differs from the false checked in the test above.
        Assert.Equal("is_sandbox", parameters[10].Name);
        Assert.Null(parameters[10].Value);
    }

    [Fact]
    public void StoreTransactionDto_text_skips_receipt_signature_and_batch()
    {
        var text = Transaction().ToString();

        // The receipt and signature have values here and still print as <Skipped>, while missing
        // values print as <null>. The platform and user id come from the batch, although the batch
        // itself is skipped.
        Assert.Equal(
            "{Platform: ANDROID, UserId: user, Batch: <Skipped>, BundleId: com.game, ProductId: gems, TransactionId: t-1, "
            + "PaymentId: <null>, ReceiptData: <Skipped>, Signature: <Skipped>, IsTest: True, BaseCost: 1.5, CurrencyCode: EUR, "
            + "GrossAmount: 2.25, RequestId: r-1, AdjustRevenueToken: <null>, AdjustId: adj, OriginalTransactionId: <null>, "
            + "IsSandbox: <null>, Quantity: 0, OrderId: <null>}",
            text);
        // Both sample values contain this word, so one search covers the receipt and the
        // signature.
        Assert.DoesNotContain("secret", text, StringComparison.Ordinal);
    }

    private static StoreTransactionDto Transaction()
    {
        var batch = new EventBatchDto("b", "user", "pseudo", default, 1, "android", null, null, default);
        // Arguments go by position: the null after "t-1" is the payment id. The sandbox flag,
        // quantity and order id are not passed, so the tests see them as null, 0 and null.
        return new StoreTransactionDto(batch, "com.game", "gems", "t-1", null, "secret-receipt", "secret-signature", true, 1.5f, "EUR", 2.25f, "r-1", null, "adj");
    }
}
