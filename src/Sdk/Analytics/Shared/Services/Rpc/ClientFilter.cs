using Grpc.Core;

namespace Lumeno.Analytics.Shared.Services.Rpc;

/// <summary>Runs around every call of a client, before the call step.</summary>
public interface IClientFilter
{
    ValueTask<ResponseContext> SendAsync(RequestContext context, Func<RequestContext, ValueTask<ResponseContext>> next);
}

/// <summary>One call as the client filters see it.</summary>
public sealed class RequestContext
{
    internal RequestContext(RpcClientBase client, string methodPath, CallOptions callOptions, Type responseType, IReadOnlyList<IClientFilter> filters, object? request)
    {
        Client = client;
        MethodPath = methodPath;
        CallOptions = callOptions;
        ResponseType = responseType;
        Filters = filters;
        Request = request;
    }

    public RpcClientBase Client { get; }

    /// <summary>The call's path without the leading slash, as in "IEventService/ApplyBatchAsync".</summary>
    public string MethodPath { get; }

    public CallOptions CallOptions { get; }

    public Type ResponseType { get; }

    public IReadOnlyList<IClientFilter> Filters { get; }

    public object? Request { get; }
}

/// <summary>The decoded reply of one call.</summary>
public sealed class ResponseContext
{
    public ResponseContext(object? response)
    {
        Response = response;
    }

    public object? Response { get; }
}
