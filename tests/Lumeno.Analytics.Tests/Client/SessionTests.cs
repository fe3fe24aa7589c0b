/*
 * Checks how a processor counts sessions, attaches user properties to events and fills in the
 * device record. Most tests start a harness without a back end, prepare its key-value store if
 * needed, then build the processor, which reads and updates the stored session values during
 * construction. Afterwards they move the clock, the focus or the advertising plug-in and inspect
 * the active batches in memory. Anything that stands for an earlier run must therefore be stored
 * before the processor is created.
 */
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;

namespace Lumeno.Analytics.Tests.Client;

public sealed class SessionTests
{
    [Fact]
    public async Task The_first_run_stores_the_first_session_and_the_count_and_every_event_carries_it()
    {
        await using var harness = await ClientHarness.StartAsync();
        // Taken before the processor exists; the stored value is in whole Unix seconds, so one
        // second of slack on either side covers rounding.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var processor = harness.Processor();

        var stored = harness.Store.GetInt(UserSessionTracker.FirstSessionStartKey);
        Assert.InRange(stored, before - 1, before + 1);
        Assert.Equal(1, harness.Store.GetInt(UserSessionTracker.SessionCountKey));
        Assert.Equal(1, processor.SessionTracker.SessionCount);
        processor.AddEvent("a");
        Assert.Equal(new EventParameter("ga_session_number", 1), Assert.Single(processor.ActiveBatches[0].Events![0].UserProperties!));
    }

    /// <summary>
    /// The two stored values are judged separately: an unusable start time is overwritten with the
    /// current time, while the count of 6 is kept and goes on to 7.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public async Task A_stored_first_session_of_zero_or_below_is_replaced_and_a_later_run_counts_on(int storedValue)
    {
        await using var harness = await ClientHarness.StartAsync();
        harness.Store.SetInt(UserSessionTracker.FirstSessionStartKey, storedValue);
        harness.Store.SetInt(UserSessionTracker.SessionCountKey, 6);
        var processor = harness.Processor();

        // The bound is a moment in November 2023 in Unix seconds, enough to tell a current time
        // from the stored 0 or -5.
        Assert.True(harness.Store.GetInt(UserSessionTracker.FirstSessionStartKey) > 1_700_000_000);
        Assert.Equal(7, processor.SessionTracker.SessionCount);
        Assert.Equal(7, harness.Store.GetInt(UserSessionTracker.SessionCountKey));
    }

    /// <summary>
    /// 1,715,936,601 seconds after the Unix epoch is 17 May 2024, 09:03:21 UTC.
    /// </summary>
    [Fact]
    public async Task A_kept_first_session_is_read_back_as_utc()
    {
        await using var harness = await ClientHarness.StartAsync();
        harness.Store.SetInt(UserSessionTracker.FirstSessionStartKey, 1_715_936_601);
        var processor = harness.Processor();
        Assert.Equal(new DateTime(2024, 5, 17, 9, 3, 21, DateTimeKind.Utc), processor.SessionTracker.UtcFirstSessionStart);
        // DateTime equality ignores Kind, so the comparison above would also pass for a local or
        // unspecified time.
        Assert.Equal(DateTimeKind.Utc, processor.SessionTracker.UtcFirstSessionStart.Kind);
    }

    /// <summary>
    /// The limit is exclusive: exactly 120 seconds away keeps session 1, and 180 seconds starts
    /// session 2.
    /// </summary>
    [Theory]
    [InlineData(90, 1)]
    [InlineData(120, 1)]
    [InlineData(180, 2)]
    public async Task A_new_session_starts_only_after_more_than_two_minutes_out_of_focus(int secondsAway, int sessions)
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor();
        var started = 0;
        // Subscribed after construction has already counted the first session, so the handler sees
        // later ones: sessions - 1.
        processor.SessionTracker.SessionStarted += _ => started++;

        // Without the freeze, real time passing between the two focus changes would push the
        // 120-second case over the limit.
        harness.Clock.Freeze();
        harness.Engine.Application.SetFocus(false);
        harness.Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        harness.Engine.Application.SetFocus(true);

        Assert.Equal(sessions, processor.SessionTracker.SessionCount);
        Assert.Equal(sessions - 1, started);
        processor.AddEvent("back");
        // The session number is the first user property, and an event added after the return must
        // carry the new value.
        Assert.Equal(sessions, processor.ActiveBatches[^1].Events![^1].UserProperties![0].Value);
    }

    /// <summary>
    /// Clear drops the session number too. Adding an event restores it behind "a", so its place in
    /// the list is not fixed.
    /// </summary>
    [Fact]
    public async Task Clear_removes_the_session_number_and_the_next_event_puts_it_back_at_the_end()
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor();
        var properties = processor.UserProperties;
        properties.Clear();
        properties.Set("a", "x");
        processor.AddEvent("e");

        var carried = processor.ActiveBatches[0].Events![0].UserProperties!;
        Assert.Equal(["a", "ga_session_number"], carried.Select(p => p.Name));
        // The event holds its own copy of the properties, so a later change must not reach an
        // event already queued.
        properties.Set("a", "y");
        Assert.Equal("x", carried[0].Value);
    }

    /// <summary>
    /// The session number takes index 0, so 25 more names fill the limit of 26 and "p3" sits at
    /// index 4.
    /// </summary>
    [Fact]
    public async Task The_property_limit_refuses_a_27th_name_but_changes_a_stored_one()
    {
        await using var harness = await ClientHarness.StartAsync();
        var properties = harness.Processor().UserProperties;
        for (var i = 0; i < 25; i++)
        {
            properties.Set("p" + i, i);
        }

        properties.Set("p26", 26);
        properties.Set("p3", "changed");
        // An enum value is not taken: "p4" keeps its 4, whereas Monday converted to a number would
        // be 1.
        properties.Set("p4", DayOfWeek.Monday);

        Assert.Equal(26, properties.List.Count);
        Assert.Equal("changed", properties.List[4].Value);
        Assert.Equal(4, properties.List[5].Value);
        Assert.Equal(1, harness.ErrorCount("User Property count exceeds max: 27 > 26."));
        Assert.True(properties.Remove("p3"));
        Assert.False(properties.Remove("p3"));
    }

    /// <summary>
    /// The first true is passed on, its repeat is dropped, false is passed on, and after Dispose
    /// nothing is, which leaves true, false.
    /// </summary>
    [Fact]
    public async Task The_relay_passes_on_only_real_changes_of_focus()
    {
        await using var harness = await ClientHarness.StartAsync();
        using var relay = new ApplicationEventProvider(harness.Engine.Application);
        var seen = new List<bool>();
        relay.FocusChanged += seen.Add;

        relay.Application_FocusChanged(true);
        relay.Application_FocusChanged(true);
        relay.Application_FocusChanged(false);
        relay.Dispose();
        relay.Application_FocusChanged(true);

        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// The device record is changed in place. In the late case the batch already exists when the
    /// answer comes, and its Device must still show the id.
    /// </summary>
    [Theory]
    [InlineData("late")]
    [InlineData("early")]
    public async Task The_advertising_id_reaches_the_kept_record_whenever_it_answers(string when)
    {
        await using var harness = await ClientHarness.StartAsync();
        var late = new LateAdvertisingIdPlugin();
        var processor = when == "late"
            ? harness.Processor(advertisingIds: late)
            : harness.Processor(advertisingIds: new EarlyAdvertisingIdPlugin("38400000-8cf0-11bd-b23e-10b96e40000d", true));
        processor.AddEvent("before");
        var device = processor.ActiveBatches[0].Device!;
        if (when == "late")
        {
            Assert.Null(device.AdvertisingId);
            Assert.False(device.IsLimitedAdTracking);
            // In milliseconds, equal to the two-second default of
            // AndroidAdvertisingIdRequestTimeout.
            Assert.Equal(2000, late.TimeoutMilliseconds);
            late.Answer("38400000-8cf0-11bd-b23e-10b96e40000d", true);
            // Answered completes after the callback has returned, so the record is filled in
            // before the asserts below read it.
            await late.Answered!;
        }

        Assert.Equal("38400000-8cf0-11bd-b23e-10b96e40000d", device.AdvertisingId);
        Assert.True(device.IsLimitedAdTracking);
        // Forces a second batch to show that batches share one device object, which is how a late
        // answer reaches those already made.
        processor.AddEventInternal("after", null, isForceNewBatch: true);
        Assert.Same(device, processor.ActiveBatches[1].Device);
    }

    [Fact]
    public async Task An_all_zero_advertising_id_is_kept_as_empty_text()
    {
        await using var harness = await ClientHarness.StartAsync();
        var processor = harness.Processor(advertisingIds: new EarlyAdvertisingIdPlugin(SystemInfoProvider.EmptyAdvertisingId, false));
        Assert.Equal(string.Empty, processor.CreateEmptyBatch().Device!.AdvertisingId);
        // Null stays null, so an absent id remains distinct from the empty text above.
        Assert.Null(SystemInfoProvider.PrepareAdvertisingIdentifier(null));
    }
}
