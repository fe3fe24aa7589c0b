/*
 * Checks what the purchase reporter sends, returns and logs for steps that reach the test back
 * end. Most tests set the back end's reply or behaviour, await a step, and compare the result with
 * the recorded transactions and the log messages. A step logs a starting message and then its
 * outcome, both under the request id that was sent, which ties the records together. Without a
 * verdict from the back end, prepare answers IsValid false while validate leaves it null.
 */
using Grpc.Core;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Analytics.Tests.Backend;

namespace Lumeno.Analytics.Tests.StoreTransactions;

public sealed class ReportingTests
{
    /// <summary>
    /// The order counts: the names are compared as a sequence, so a parameter added, dropped or
    /// moved in the log event fails the test.
    /// </summary>
    private static readonly string[] LogParameterNames =
    [
        "message", "request_id", "product_id", "bundle_id", "payment_id", "transaction_id",
        "original_transaction_id", "base_cost", "currency", "gross_amount", "is_test", "is_sandbox",
    ];

    [Fact]
    public async Task Prepare_sends_the_purchase_with_an_embedded_batch_and_returns_the_verdict()
    {
        await using var harness = await ReporterHarness.StartAsync();
        // An error next to IsValid true shows that the verdict is passed on as it came and not
        // worked out from the errors.
        harness.Backend.ValidationReply = new ValidationResponse(TestBackend.ReplyTime, [ResponseError.InvalidPayment], true);

        var result = await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true, baseCost: 1.99f, paymentId: "pay-1", bundleId: "com.fenrook.game");

        Assert.True(result.IsValid);
        Assert.Equal([ResponseError.InvalidPayment], result.Errors);
        var sent = Assert.Single(harness.Backend.Transactions);
        Assert.Equal("gems_100", sent.ProductId);
        Assert.Equal("pay-1", sent.PaymentId);
        Assert.Equal("com.fenrook.game", sent.BundleId);
        Assert.True(sent.IsTest);
        Assert.Equal(1.99f, sent.BaseCost);
        // A prepare step takes neither a transaction id nor a receipt, so both must be sent as
        // null.
        Assert.Null(sent.TransactionId);
        Assert.Null(sent.ReceiptData);
        // The "D" form of a Guid has 32 hex digits and 4 hyphens, hence 36 characters.
        Assert.Equal(36, sent.RequestId!.Length);
        Assert.True(Guid.TryParseExact(sent.RequestId, "D", out _));
        Assert.Equal("user-1", sent.Batch.UserId);
        Assert.Equal("unused", Assert.Single(sent.Batch.Events!).Name);
        var call = Assert.Single(harness.Backend.Calls);
        Assert.Equal("/IStoreTransactionService/PrepareTransactionAsync", call.Path);
        // QuietSettings makes a new object on each call, but the key in it is the same constant
        // harness key, so the comparison holds.
        Assert.Equal(ReporterHarness.QuietSettings().ApiKey, call.ApiKey);

        // The second message is 85 characters long, below the limit of 100 at which messages are
        // cut, so it can be compared whole.
        Assert.Equal(
            ["Prepare Client Starting", "Prepare Client Response: (2024-01-01 00:00:00: IsValid: True, Errors: InvalidPayment)"],
            harness.LogMessages());
        Assert.All(harness.LogEvents(), e => Assert.Equal(sent.RequestId, ReporterHarness.Parameter(e, "request_id")));
    }

    [Fact]
    public async Task Validate_sends_the_receipt_but_never_logs_it()
    {
        await using var harness = await ReporterHarness.StartAsync();

        var result = await harness.Reporter.ValidateTransactionAsync(
            "gems_100", "GPA.1234", "receipt-body", isTest: false, baseCost: 1.99f, currencyCode: "EUR", grossAmount: 2.49f,
            paymentId: "pay-1", bundleId: "com.fenrook.game", signature: "sig-body", adjustRevenueToken: "rev-token", adjustId: "adj-1");

        Assert.True(result.IsValid);
        Assert.Null(result.Errors);
        var sent = Assert.Single(harness.Backend.Transactions);
        Assert.Equal("GPA.1234", sent.TransactionId);
        Assert.Equal("receipt-body", sent.ReceiptData);
        Assert.Equal("sig-body", sent.Signature);
        Assert.Equal("EUR", sent.CurrencyCode);
        Assert.Equal(2.49f, sent.GrossAmount);
        Assert.Equal("/IStoreTransactionService/ValidateTransactionAsync", Assert.Single(harness.Backend.Calls).Path);

        var events = harness.LogEvents();
        Assert.Equal(2, events.Count);
        foreach (var logEvent in events)
        {
            // Comparing the full list also proves that the signature and the adjust values have no
            // parameter of their own in the log.
            Assert.Equal(LogParameterNames, logEvent.Parameters!.Select(p => p.Name));
            // Searches inside each text value, so that a receipt or signature embedded in a longer
            // message is found too.
            Assert.DoesNotContain(logEvent.Parameters!, p => p.Value is string text && (text.Contains("receipt-body", StringComparison.Ordinal) || text.Contains("sig-body", StringComparison.Ordinal)));
            // These two parameters are present with a null value; Parameter would fail if they
            // were left out.
            Assert.Null(ReporterHarness.Parameter(logEvent, "original_transaction_id"));
            Assert.Null(ReporterHarness.Parameter(logEvent, "is_sandbox"));
            Assert.Equal("GPA.1234", ReporterHarness.Parameter(logEvent, "transaction_id"));
            Assert.Equal("EUR", ReporterHarness.Parameter(logEvent, "currency"));
        }

        Assert.Equal("Validate Client Starting", harness.LogMessages()[0]);
    }

    [Fact]
    public async Task Every_step_has_a_request_id_of_its_own()
    {
        await using var harness = await ReporterHarness.StartAsync();

        await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true);
        await harness.Reporter.ValidateTransactionAsync("gems_100", "GPA.1", "r", isTest: true);

        var ids = harness.Backend.Transactions.Select(t => t.RequestId).ToArray();
        Assert.Equal(2, ids.Distinct().Count());
        // Two steps log four events, whose ids shrink to two under Distinct in the order first
        // seen. They equal the sent ids only if both events of a step carry the id of that step's
        // request.
        Assert.Equal(ids, harness.LogEvents().Select(e => (string?)ReporterHarness.Parameter(e, "request_id")).Distinct());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_verdict_without_IsValid_is_false_after_prepare_and_unset_after_validate(bool prepare)
    {
        await using var harness = await ReporterHarness.StartAsync();
        // The reply leaves IsValid out, so the value in the result shows what each operation makes
        // of a missing verdict.
        harness.Backend.ValidationReply = new ValidationResponse(TestBackend.ReplyTime, [ResponseError.MissingReceipt]);

        var result = prepare
            ? await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true)
            : await harness.Reporter.ValidateTransactionAsync("gems_100", "GPA.1", "r", isTest: true);

        Assert.Equal(prepare ? false : null, result.IsValid);
        Assert.Equal([ResponseError.MissingReceipt], result.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_nil_answer_is_a_failed_request(bool prepare)
    {
        await using var harness = await ReporterHarness.StartAsync();
        // With a null reply the call itself succeeds but brings no response, which the reporter
        // must treat like a call that failed.
        harness.Backend.ValidationReply = null;
        var operation = prepare ? "Prepare" : "Validate";

        var result = prepare
            ? await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true)
            : await harness.Reporter.ValidateTransactionAsync("gems_100", "GPA.1", "r", isTest: true);

        Assert.Equal([ResponseError.RequestFailed], result.Errors);
        Assert.Equal(prepare ? false : null, result.IsValid);
        var messages = harness.LogMessages();
        Assert.Equal(2, messages.Count);
        // Only the start of the message is fixed; the reason that follows is left open.
        Assert.StartsWith(operation + " Client Request Failed: ", messages[1], StringComparison.Ordinal);
        Assert.DoesNotContain(messages, m => m!.Contains("Client Response", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Unavailable_after_the_retries_is_a_failed_request()
    {
        await using var harness = await ReporterHarness.StartAsync();
        // The behaviour is set without a number of times, so that the retries meet Unavailable as
        // well and the step cannot recover.
        harness.Backend.Behave(BackendBehavior.Grpc(StatusCode.Unavailable));

        var result = await harness.Reporter.ValidateTransactionAsync("gems_100", "GPA.1", "r", isTest: true);

        Assert.Equal([ResponseError.RequestFailed], result.Errors);
        Assert.Null(result.IsValid);
        // The retries happen within one step: the back end records several calls, the caller gets
        // a single RequestFailed.
        Assert.True(harness.Backend.Calls.Count > 1, "the channel's retry policy retries Unavailable");
        Assert.StartsWith("Validate Client Request Failed: ", harness.LogMessages()[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_time_out_is_a_failed_request_not_a_cancellation()
    {
        // The time-out of 300 ms ends the call long before the 10 second delay does, and with no
        // token passed and no Dispose it is the only thing that can.
        await using var harness = await ReporterHarness.StartAsync(requestTimeout: TimeSpan.FromMilliseconds(300));
        harness.Backend.Behave(new BackendBehavior { Delay = TimeSpan.FromSeconds(10) });

        var result = await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true);

        Assert.Equal([ResponseError.RequestFailed], result.Errors);
        Assert.False(result.IsValid);
        var messages = harness.LogMessages();
        Assert.StartsWith("Prepare Client Request Failed: ", messages[^1], StringComparison.Ordinal);
        // Messages with "Cancelled" are kept for the caller's token and for Dispose, so that a
        // slow back end can be told from a deliberate stop.
        Assert.DoesNotContain(messages, m => m!.Contains("Cancelled", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_log_message_is_cut_to_its_first_100_characters()
    {
        await using var harness = await ReporterHarness.StartAsync();
        // Four errors with long names push the response text past the limit.
        harness.Backend.ValidationReply = new ValidationResponse(
            TestBackend.ReplyTime,
            [ResponseError.MissingProductData, ResponseError.MissingServerConfiguration, ResponseError.MissingTransaction, ResponseError.SaveFailed],
            false);

        var result = await harness.Reporter.PrepareTransactionAsync("gems_100", isTest: true);

        // Builds the uncut message from the result's own text, so the test follows a change in how
        // a response is printed.
        var full = "Prepare Client Response: " + result;
        // Guards the test itself: a text of 100 characters or fewer would not show any cutting.
        Assert.True(full.Length > 100);
        Assert.Equal(full[..100], harness.LogMessages()[^1]);
    }

    [Fact]
    public async Task Overlapping_steps_call_the_back_end_one_after_the_other()
    {
        await using var harness = await ReporterHarness.StartAsync();
        // Only the first call is slow. The second would be answered at once and finish first if
        // the steps were not kept apart.
        harness.Backend.Behave(new BackendBehavior { Delay = TimeSpan.FromSeconds(1) }, times: 1);

        var first = harness.Reporter.PrepareTransactionAsync("first", isTest: true);
        await harness.WaitForCallsAsync(1);
        var second = harness.Reporter.PrepareTransactionAsync("second", isTest: true);
        // Long enough for the second step to reach the back end if nothing held it, yet well
        // within the first call's delay of one second.
        await Task.Delay(300);

        Assert.Single(harness.Backend.Calls);
        var results = await Task.WhenAll(first, second);
        Assert.Equal(["first", "second"], harness.Backend.Transactions.Select(t => t.ProductId));
        Assert.All(results, r => Assert.True(r.IsValid));
    }
}
