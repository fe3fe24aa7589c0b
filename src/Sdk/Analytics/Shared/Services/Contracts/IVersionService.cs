/*
 * Declares one remote call without arguments that yields a version or null.
 */
using Lumeno.Analytics.Shared.Services.Rpc;

namespace Lumeno.Analytics.Shared.Services.Contracts;

public interface IVersionService : IRpcService<IVersionService>
{
    Task<Version?> GetVersionAsync();
}
