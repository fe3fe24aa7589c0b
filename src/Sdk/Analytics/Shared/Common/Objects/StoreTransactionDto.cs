/*
 * Holds one store purchase with the batch it travels in, and renders it in two ways.
 * ApplyParameters appends the fields to an event's parameter list, and ToString builds one line of
 * text for logs. Both name their fields by hand, so a new property shows up in neither until it is
 * added there. The properties are mutable, and both methods use the values present at the time of
 * the call.
 */
using System.Globalization;
using System.Text;

namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>A store purchase as the purchase reporter sends it. The last four properties never go on the wire.</summary>
public sealed class StoreTransactionDto
{
    /// <summary>
    /// Printed in place of the batch, the receipt and the signature whether or not they hold a
    /// value, so the log does not show if one was missing.
    /// </summary>
    private const string SkippedText = "<Skipped>";
    /// <summary>
    /// Keeps an absent value apart from an empty text, which prints as nothing.
    /// </summary>
    private const string NullText = "<null>";

    /// <summary>
    /// Stores the arguments as given, without trimming or checks. OriginalTransactionId, IsSandbox
    /// and OrderId stay null and Quantity stays 0 until they are set through their properties.
    /// </summary>
    public StoreTransactionDto(
        EventBatchDto batch,
        string? bundleId,
        string? productId,
        string? transactionId,
        string? paymentId,
        string? receiptData,
        string? signature,
        bool isTest,
        float baseCost,
        string? currencyCode,
        float grossAmount,
        string? requestId,
        string? adjustRevenueToken,
        string? adjustId)
    {
        Batch = batch;
        BundleId = bundleId;
        ProductId = productId;
        TransactionId = transactionId;
        PaymentId = paymentId;
        ReceiptData = receiptData;
        Signature = signature;
        IsTest = isTest;
        BaseCost = baseCost;
        CurrencyCode = currencyCode;
        GrossAmount = grossAmount;
        RequestId = requestId;
        AdjustRevenueToken = adjustRevenueToken;
        AdjustId = adjustId;
    }

    /// <summary>
    /// The type is a struct, so the getter returns a copy; to change a field such as the platform,
    /// assign a whole new batch. The event list inside is still shared with that copy.
    /// </summary>
    public EventBatchDto Batch { get; set; }

    public string? BundleId { get; set; }

    public string? ProductId { get; set; }

    public string? TransactionId { get; set; }

    public string? PaymentId { get; set; }

    public string? ReceiptData { get; set; }

    public string? Signature { get; set; }

    public bool IsTest { get; set; }

    public float BaseCost { get; set; }

    public string? CurrencyCode { get; set; }

    public float GrossAmount { get; set; }

    public string? RequestId { get; set; }

    public string? AdjustRevenueToken { get; set; }

    public string? AdjustId { get; set; }

    public string? OriginalTransactionId { get; set; }

    /// <summary>
    /// Has three states: null means that it was not set, which both renderings keep apart from
    /// false.
    /// </summary>
    public bool? IsSandbox { get; set; }

    public int Quantity { get; set; }

    public string? OrderId { get; set; }

    /// <summary>Appends the purchase's fields as event parameters; receipt and signature only when <paramref name="canReceipt"/> is set.</summary>
    public void ApplyParameters(List<EventParameter> parameters, bool canReceipt)
    {
        // Checked first, so a null list fails before anything is appended.
        ArgumentNullException.ThrowIfNull(parameters);

        // Absent values are appended too, as parameters with a null value, so a call adds 11
        // parameters, or 13 with the receipt and signature. Nothing is replaced: a second call on
        // the same list would add the names again.
        parameters.Add(new EventParameter("request_id", RequestId));
        parameters.Add(new EventParameter("product_id", ProductId));
        parameters.Add(new EventParameter("bundle_id", BundleId));
        parameters.Add(new EventParameter("payment_id", PaymentId));
        parameters.Add(new EventParameter("transaction_id", TransactionId));
        parameters.Add(new EventParameter("original_transaction_id", OriginalTransactionId));
        parameters.Add(new EventParameter("base_cost", BaseCost));
        parameters.Add(new EventParameter("currency", CurrencyCode));
        parameters.Add(new EventParameter("gross_amount", GrossAmount));
        parameters.Add(new EventParameter("is_test", IsTest));
        // Yields a boxed bool or null, so the parameter's value is a plain bool whenever it is
        // set.
        parameters.Add(new EventParameter("is_sandbox", IsSandbox.HasValue ? IsSandbox.Value : null));
        if (canReceipt)
        {
            parameters.Add(new EventParameter("receipt", ReceiptData));
            parameters.Add(new EventParameter("signature", Signature));
        }
    }

    /// <summary>Text for logs; receipt and signature never appear in it.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(512);
        text.Append('{');
        // These two come from the batch, whose own entry below is just a placeholder. A null here
        // appends nothing, so an absent user reads "UserId: , " and not "<null>".
        text.Append("Platform: ").Append(Batch.Platform).Append(", ");
        text.Append("UserId: ").Append(Batch.UserId).Append(", ");
        AppendProperty(text, nameof(Batch), SkippedText);
        AppendProperty(text, nameof(BundleId), ValueText(BundleId));
        AppendProperty(text, nameof(ProductId), ValueText(ProductId));
        AppendProperty(text, nameof(TransactionId), ValueText(TransactionId));
        AppendProperty(text, nameof(PaymentId), ValueText(PaymentId));
        AppendProperty(text, nameof(ReceiptData), SkippedText);
        AppendProperty(text, nameof(Signature), SkippedText);
        AppendProperty(text, nameof(IsTest), ValueText(IsTest));
        AppendProperty(text, nameof(BaseCost), ValueText(BaseCost));
        AppendProperty(text, nameof(CurrencyCode), ValueText(CurrencyCode));
        AppendProperty(text, nameof(GrossAmount), ValueText(GrossAmount));
        AppendProperty(text, nameof(RequestId), ValueText(RequestId));
        AppendProperty(text, nameof(AdjustRevenueToken), ValueText(AdjustRevenueToken));
        AppendProperty(text, nameof(AdjustId), ValueText(AdjustId));
        AppendProperty(text, nameof(OriginalTransactionId), ValueText(OriginalTransactionId));
        AppendProperty(text, nameof(IsSandbox), IsSandbox.HasValue ? ValueText(IsSandbox.Value) : NullText);
        AppendProperty(text, nameof(Quantity), ValueText(Quantity));
        AppendProperty(text, nameof(OrderId), ValueText(OrderId));
        // Cuts the ", " that the last AppendProperty call left: "OrderId: <null>, " becomes
        // "OrderId: <null>" before the brace closes it. If the last property is written another
        // way, this must change with it.
        text.Length -= 2;
        text.Append('}');
        return text.ToString();
    }

    /// <summary>
    /// Ends with the separator in all cases, which the final cut in ToString relies on.
    /// </summary>
    private static void AppendProperty(StringBuilder text, string name, string value) =>
        text.Append(name).Append(": ").Append(value).Append(", ");

    private static string ValueText(string? value) => value ?? NullText;

    private static string ValueText(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the log the same on any device: 1.5 prints as "1.5", not "1,5".
    /// A decimal comma would also blur with the separators between properties.
    /// </summary>
    private static string ValueText(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string ValueText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
