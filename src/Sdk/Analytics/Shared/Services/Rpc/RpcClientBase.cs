using Grpc.Core;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;

namespace Lumeno.Analytics.Shared.Services.Rpc;

/// <summary>
/// State every remote-service client keeps: the channel's call invoker, the serializer options,
/// the host, the call options and the client filters. Messages are MessagePack values under the
/// LZ4 block-array frame, carried in unary calls whose marshallers pass the bytes through.
/// </summary>
public abstract class RpcClientBase
{
    protected RpcClientBase(CallInvoker callInvoker, MessagePackSerializerOptions serializerOptions, IReadOnlyList<IClientFilter>? filters)
    {
        ArgumentNullException.ThrowIfNull(callInvoker);
        ArgumentNullException.ThrowIfNull(serializerOptions);
        CallInvoker = callInvoker;
        SerializerOptions = serializerOptions;
        Filters = filters ?? [];
    }

    public CallInvoker CallInvoker { get; }

    public MessagePackSerializerOptions SerializerOptions { get; }

    public string? Host { get; private set; }

    public CallOptions Options { get; private set; }

    public IReadOnlyList<IClientFilter> Filters { get; }

    /// <summary>A unary method descriptor whose marshallers hand the message bytes through unchanged.</summary>
    protected static Method<byte[], byte[]> CreateMethod(string serviceName, string methodName) =>
        new(MethodType.Unary, serviceName, methodName, PassThrough, PassThrough);

    /// <summary>Makes a new client of the same class with the same invoker, options and filters.</summary>
    protected abstract RpcClientBase CreateCopy();

    protected RpcClientBase CloneCore()
    {
        var copy = CreateCopy();
        copy.Host = Host;
        copy.Options = Options;
        return copy;
    }

    protected RpcClientBase WithHeadersCore(Metadata headers)
    {
        var copy = CloneCore();
        copy.Options = Options.WithHeaders(headers);
        return copy;
    }

    protected RpcClientBase WithCancellationTokenCore(CancellationToken cancellationToken)
    {
        var copy = CloneCore();
        copy.Options = Options.WithCancellationToken(cancellationToken);
        return copy;
    }

    protected RpcClientBase WithDeadlineCore(DateTime deadline)
    {
        var copy = CloneCore();
        copy.Options = Options.WithDeadline(deadline);
        return copy;
    }

    protected RpcClientBase WithHostCore(string host)
    {
        var copy = CloneCore();
        copy.Host = host;
        return copy;
    }

    protected RpcClientBase WithOptionsCore(CallOptions options)
    {
        var copy = CloneCore();
        copy.Options = options;
        return copy;
    }

    /// <summary>Builds the request context, runs the filters and then the call step.</summary>
    protected async Task<TResponse> InvokeAsync<TRequest, TResponse>(
        string methodPath,
        TRequest request,
        Func<RequestContext, ValueTask<ResponseContext>> callStep)
    {
        var context = new RequestContext(this, methodPath, Options, typeof(TResponse), Filters, request);
        var response = await RunFilters(context, 0, callStep).ConfigureAwait(false);
        return (TResponse)response.Response!;
    }

    /// <summary>Encodes the request, makes the unary call and decodes the reply with the client's options.</summary>
    protected static async ValueTask<ResponseContext> CallUnaryAsync<TRequest, TResponse>(RequestContext context, Method<byte[], byte[]> method)
    {
        ArgumentNullException.ThrowIfNull(context);
        var client = context.Client;
        // The call itself observes the token, so that cancellation ends it with the gRPC status.
        var message = Lz4BlockArrayFrame.Serialize((TRequest)context.Request!, client.SerializerOptions);
        using var call = client.CallInvoker.AsyncUnaryCall(method, client.Host, context.CallOptions, message);
        var reply = await call.ResponseAsync.ConfigureAwait(false);
        return new ResponseContext(Lz4BlockArrayFrame.Deserialize<TResponse>(reply, client.SerializerOptions));
    }

    private static ValueTask<ResponseContext> RunFilters(RequestContext context, int index, Func<RequestContext, ValueTask<ResponseContext>> callStep)
    {
        if (index >= context.Filters.Count)
        {
            return callStep(context);
        }

        return context.Filters[index].SendAsync(context, next => RunFilters(next, index + 1, callStep));
    }

    private static readonly Marshaller<byte[]> PassThrough = Marshallers.Create(static bytes => bytes, static bytes => bytes);
}

/// <summary>The typed half of a client: the copying operations return the service interface.</summary>
public abstract class RpcClientBase<TService> : RpcClientBase, IRpcService<TService>
    where TService : IRpcService<TService>
{
    protected RpcClientBase(CallInvoker callInvoker, MessagePackSerializerOptions serializerOptions, IReadOnlyList<IClientFilter>? filters)
        : base(callInvoker, serializerOptions, filters)
    {
    }

    public TService Clone() => AsService(CloneCore());

    public TService WithHeaders(Metadata headers) => AsService(WithHeadersCore(headers));

    public TService WithCancellationToken(CancellationToken cancellationToken) => AsService(WithCancellationTokenCore(cancellationToken));

    public TService WithDeadline(DateTime deadline) => AsService(WithDeadlineCore(deadline));

    public TService WithHost(string host) => AsService(WithHostCore(host));

    public TService WithOptions(CallOptions options) => AsService(WithOptionsCore(options));

    private static TService AsService(RpcClientBase client) => (TService)(object)client;
}
