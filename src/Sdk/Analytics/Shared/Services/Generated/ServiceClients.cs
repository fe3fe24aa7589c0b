// Written by hand, not by a code generator: the folder and the namespaces keep the names under
// which the wire contract's other code knows these types.

using Grpc.Core;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Analytics.Shared.Services.Rpc;
using MessagePack;

namespace Lumeno.Analytics.Shared.Services.Generated;

/// <summary>
/// Sends event batches as a byte array. CallUnaryAsync still encodes that array as a MessagePack
/// value, so the message on the wire is not batchData itself.
/// </summary>
public sealed class EventServiceClient : RpcClientBase<IEventService>, IEventService
{
    /// <summary>
    /// The two names form the gRPC route, /IEventService/ApplyBatchAsync, so renaming either
    /// changes which remote method is called.
    /// </summary>
    private static readonly Method<byte[], byte[]> ApplyBatchAsyncMethod = CreateMethod("IEventService", "ApplyBatchAsync");

    /// <summary>
    /// Captures nothing, so one delegate serves every client: the invoker, host and serializer
    /// options are read from the context's client at call time.
    /// </summary>
    private static readonly Func<RequestContext, ValueTask<ResponseContext>> ApplyBatchAsyncStep =
        static context => CallUnaryAsync<byte[], Response>(context, ApplyBatchAsyncMethod);

    public EventServiceClient(CallInvoker callInvoker, MessagePackSerializerOptions serializerOptions, IReadOnlyList<IClientFilter>? filters)
        : base(callInvoker, serializerOptions, filters)
    {
    }

    /// <summary>
    /// The path given here only tells filters which call they see; the route comes from the method
    /// descriptor, so the two must be kept in step.
    /// </summary>
    public Task<Response> ApplyBatchAsync(byte[] batchData) =>
        InvokeAsync<byte[], Response>("IEventService/ApplyBatchAsync", batchData, ApplyBatchAsyncStep);

    /// <summary>
    /// Host and call options are left out because CloneCore sets them on the new client afterwards.
    /// </summary>
    protected override RpcClientBase CreateCopy() => new EventServiceClient(CallInvoker, SerializerOptions, Filters);
}

public sealed class StoreTransactionServiceClient : RpcClientBase<IStoreTransactionService>, IStoreTransactionService
{
    private static readonly Method<byte[], byte[]> PrepareTransactionAsyncMethod =
        CreateMethod("IStoreTransactionService", "PrepareTransactionAsync");

    private static readonly Method<byte[], byte[]> ValidateTransactionAsyncMethod =
        CreateMethod("IStoreTransactionService", "ValidateTransactionAsync");

    /// <summary>
    /// The type arguments must match those given to InvokeAsync: request and reply travel through
    /// the contexts as plain objects and are cast back, so a mismatch fails only at run time.
    /// </summary>
    private static readonly Func<RequestContext, ValueTask<ResponseContext>> PrepareTransactionAsyncStep =
        static context => CallUnaryAsync<StoreTransactionDto?, ValidationResponse?>(context, PrepareTransactionAsyncMethod);

    /// <summary>
    /// Has the same type as the prepare step, so the compiler would not notice if the two were
    /// swapped.
    /// </summary>
    private static readonly Func<RequestContext, ValueTask<ResponseContext>> ValidateTransactionAsyncStep =
        static context => CallUnaryAsync<StoreTransactionDto?, ValidationResponse?>(context, ValidateTransactionAsyncMethod);

    public StoreTransactionServiceClient(CallInvoker callInvoker, MessagePackSerializerOptions serializerOptions, IReadOnlyList<IClientFilter>? filters)
        : base(callInvoker, serializerOptions, filters)
    {
    }

    /// <summary>
    /// A null reply passes through the final cast and reaches the caller as null, so callers must
    /// allow for it.
    /// </summary>
    public Task<ValidationResponse?> PrepareTransactionAsync(StoreTransactionDto product) =>
        InvokeAsync<StoreTransactionDto?, ValidationResponse?>(
            "IStoreTransactionService/PrepareTransactionAsync",
            product,
            PrepareTransactionAsyncStep);

    public Task<ValidationResponse?> ValidateTransactionAsync(StoreTransactionDto product) =>
        InvokeAsync<StoreTransactionDto?, ValidationResponse?>(
            "IStoreTransactionService/ValidateTransactionAsync",
            product,
            ValidateTransactionAsyncStep);

    protected override RpcClientBase CreateCopy() => new StoreTransactionServiceClient(CallInvoker, SerializerOptions, Filters);
}

public sealed class VersionServiceClient : RpcClientBase<IVersionService>, IVersionService
{
    private static readonly Method<byte[], byte[]> GetVersionAsyncMethod = CreateMethod("IVersionService", "GetVersionAsync");

    /// <summary>
    /// The operation takes no argument, yet the step needs a request type. Nil is a struct, boxed
    /// in the context and unboxed here, so a null request would throw.
    /// </summary>
    private static readonly Func<RequestContext, ValueTask<ResponseContext>> GetVersionAsyncStep =
        static context => CallUnaryAsync<Nil, Version?>(context, GetVersionAsyncMethod);

    public VersionServiceClient(CallInvoker callInvoker, MessagePackSerializerOptions serializerOptions, IReadOnlyList<IClientFilter>? filters)
        : base(callInvoker, serializerOptions, filters)
    {
    }

    /// <summary>The request is the single byte c0, MessagePack nil.</summary>
    public Task<Version?> GetVersionAsync() =>
        InvokeAsync<Nil, Version?>("IVersionService/GetVersionAsync", Nil.Default, GetVersionAsyncStep);

    protected override RpcClientBase CreateCopy() => new VersionServiceClient(CallInvoker, SerializerOptions, Filters);
}
