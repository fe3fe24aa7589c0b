/*
 * Names the store transaction events and tests a name against them by exact, case-sensitive
 * comparison, so "Store_Transaction" does not match and null gives false.
 */
namespace Lumeno.Analytics.Shared.Common.Objects.Constants;

public static class EventName
{
    public const string StoreTransaction = "store_transaction";
    public const string StoreTransactionLog = "store_transaction_log";

    /// <summary>
    /// IsStoreTransaction loops over this list, so a name added here is recognized without another
    /// change.
    /// </summary>
    public static readonly IReadOnlyList<string> StoreTransactionEvents = [StoreTransaction, StoreTransactionLog];

    public static bool IsStoreTransaction(string? name)
    {
        if (name is null)
        {
            return false;
        }

        for (var i = 0; i < StoreTransactionEvents.Count; i++)
        {
            if (string.Equals(StoreTransactionEvents[i], name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
