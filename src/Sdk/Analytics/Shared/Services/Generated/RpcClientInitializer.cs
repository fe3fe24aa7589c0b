// Written by hand, not by a code generator: the folder and the namespaces keep the names under
// which the wire contract's other code knows these types.

using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Analytics.Shared.Services.Rpc;

namespace Lumeno.Analytics.Shared.Services.Generated;

/// <summary>Registers the three client factories once per process.</summary>
public static class RpcClientInitializer
{
    private static bool _isRegistered;

    public static bool IsRegistered => _isRegistered;

    public static void Register()
    {
        if (_isRegistered)
        {
            return;
        }

        _isRegistered = true;
        RpcClientRegistry<IEventService>.Register(static (invoker, options, filters) => new EventServiceClient(invoker, options, filters));
        RpcClientRegistry<IStoreTransactionService>.Register(
            static (invoker, options, filters) => new StoreTransactionServiceClient(invoker, options, filters));
        RpcClientRegistry<IVersionService>.Register(static (invoker, options, filters) => new VersionServiceClient(invoker, options, filters));
    }
}
