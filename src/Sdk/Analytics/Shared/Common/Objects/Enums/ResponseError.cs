/*
 * Lists the error codes a ValidationResponse collects; the numbers are explicit because they are
 * the wire form, so renumbering a member would change the meaning of encoded data.
 */
namespace Lumeno.Analytics.Shared.Common.Objects.Enums;

#pragma warning disable CA1028 // The wire form is one unsigned byte.
public enum ResponseError : byte
#pragma warning restore CA1028
{
    None = 0,
    MissingProductData = 1,
    MissingServerConfiguration = 2,
    MissingTransaction = 3,
    MissingReceipt = 4,
    InvalidPayment = 5,
    SaveFailed = 6,
    RequestFailed = 7,
    ObjectDisposed = 8,
    RequestCancelled = 9,
    ServerValidationFailed = 10,
}
