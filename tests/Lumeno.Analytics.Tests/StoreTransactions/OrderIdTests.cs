using Lumeno.Analytics.Client.StoreTransactions;

namespace Lumeno.Analytics.Tests.StoreTransactions;

public sealed class OrderIdTests
{
    private const string Marker = @"\\\""orderId\\\"":\\\""";

    private static readonly string Id50 = new('t', 50);
    private static readonly string Id51 = new('t', 51);

    public static TheoryData<string?, string?, string?> Cases => new()
    {
        // An id of 50 characters stays even with an order id in the receipt.
        { "{" + Marker + @"GPA.3300-1\\\"",", Id50, Id50 },
        // One of 51 is replaced by the order id that follows the marker.
        { "{" + Marker + @"GPA.3300-1\\\"",", Id51, "GPA.3300-1" },
        // Without the marker, or with a backslash right after it, the id stays.
        { @"{\\\""purchaseToken\\\"":\\\""abc\\\""}", Id51, Id51 },
        { "{" + Marker + @"\\\"",", Id51, Id51 },
        // No backslash after the order id: there is no end to take it up to.
        { "{" + Marker + "GPA.3300-1", Id51, Id51 },
        // The marker with single escapes is not the marker.
        { "{\\\"orderId\\\":\\\"GPA.1\\\"}", Id51, Id51 },
        { null, Id51, Id51 },
        { string.Empty, Id51, Id51 },
        { "{" + Marker + @"GPA.1\\\"",", null, null },
    };

    [Fact]
    public void The_marker_is_twenty_characters()
    {
        Assert.Equal(20, Marker.Length);
        Assert.Equal(Marker, StoreTransactionValidator.OrderIdMarker);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_order_id_replaces_a_long_transaction_id(string? receipt, string? transactionId, string? expected)
    {
        Assert.Equal(expected, StoreTransactionValidator.PrepareTransactionId(receipt, transactionId));
    }

    [Fact]
    public async Task Validate_sends_and_logs_the_order_id_in_place_of_a_long_transaction_id()
    {
        await using var harness = await ReporterHarness.StartAsync();

        await harness.Reporter.ValidateTransactionAsync("gems_100", Id51, "{" + Marker + @"GPA.3300-1\\\"",", isTest: true);

        Assert.Equal("GPA.3300-1", Assert.Single(harness.Backend.Transactions).TransactionId);
        Assert.All(harness.LogEvents(), e => Assert.Equal("GPA.3300-1", ReporterHarness.Parameter(e, "transaction_id")));
    }
}
