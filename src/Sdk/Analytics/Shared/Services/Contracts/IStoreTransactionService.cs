/*
 * Declares two remote calls that each send a store transaction and asynchronously yield a
 * validation response, which may be null.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Services.Rpc;

namespace Lumeno.Analytics.Shared.Services.Contracts;

public interface IStoreTransactionService : IRpcService<IStoreTransactionService>
{
    Task<ValidationResponse?> PrepareTransactionAsync(StoreTransactionDto product);

    Task<ValidationResponse?> ValidateTransactionAsync(StoreTransactionDto product);
}
