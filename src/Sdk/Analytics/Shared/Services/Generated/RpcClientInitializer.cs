using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Analytics.Shared.Services.Rpc;

namespace Lumeno.Analytics.Shared.Services.Generated;

/// <summary>Registers the three client factories once per process.</summary>
public static class RpcClientInitializer
{
    private static bool s_isRegistered;

    public static bool IsRegistered => s_isRegistered;

    public static void Register()
    {
        if (s_isRegistered)
        {
            return;
        }

        s_isRegistered = true;
        RpcClientRegistry<IEventService>.Register(static (invoker, options, filters) => new EventServiceClient(invoker, options, filters));
        RpcClientRegistry<IStoreTransactionService>.Register(
            static (invoker, options, filters) => new StoreTransactionServiceClient(invoker, options, filters));
        RpcClientRegistry<IVersionService>.Register(static (invoker, options, filters) => new VersionServiceClient(invoker, options, filters));
    }
}
