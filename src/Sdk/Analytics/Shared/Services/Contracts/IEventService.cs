using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Services.Rpc;

namespace Lumeno.Analytics.Shared.Services.Contracts;

public interface IEventService : IRpcService<IEventService>
{
    /// <summary>Sends one stored batch, the bytes exactly as cached.</summary>
    Task<Response> ApplyBatchAsync(byte[] batchData);
}
