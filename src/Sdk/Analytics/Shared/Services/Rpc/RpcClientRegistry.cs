/*
 * Keeps one client factory per service interface, since a static field of a generic class exists
 * separately for each TService. Register must run before Create, which otherwise throws
 * InvalidOperationException. Create turns missing filters into an empty list, so factories receive
 * a list either way.
 */
using Grpc.Core;
using MessagePack;

namespace Lumeno.Analytics.Shared.Services.Rpc;

/// <summary>Makes a client for a remote-service interface from the factory registered for it.</summary>
public static class RpcClientRegistry<TService>
    where TService : IRpcService<TService>
{
    private static Func<CallInvoker, MessagePackSerializerOptions, IReadOnlyList<IClientFilter>, TService>? _factory;

    public static bool IsRegistered => _factory is not null;

    public static void Register(Func<CallInvoker, MessagePackSerializerOptions, IReadOnlyList<IClientFilter>, TService> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // A later registration for the same interface replaces the earlier one.
        _factory = factory;
    }

    public static TService Create(CallInvoker callInvoker, MessagePackSerializerOptions serializerOptions, IReadOnlyList<IClientFilter>? filters = null)
    {
        var factory = _factory ?? throw new InvalidOperationException($"No client is registered for {typeof(TService).Name}.");
        return factory(callInvoker, serializerOptions, filters ?? []);
    }
}
