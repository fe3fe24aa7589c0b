using Grpc.Core;

namespace Lumeno.Analytics.Tests.Backend;

/// <summary>How the test back end answers: normally, or with one fault.</summary>
public sealed record BackendBehavior
{
    public static readonly BackendBehavior Normal = new();

    /// <summary>Answer with this HTTP status and no gRPC content at all.</summary>
    public int? HttpStatus { get; init; }

    /// <summary>Answer with this gRPC status (a trailers-only reply).</summary>
    public StatusCode? GrpcStatus { get; init; }

    /// <summary>Wait this long before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Abort the connection instead of answering.</summary>
    public bool Abort { get; init; }

    /// <summary>Answer with bytes that are no MessagePack record.</summary>
    public bool UndecodableReply { get; init; }

    public static BackendBehavior Http(int status) => new() { HttpStatus = status };

    public static BackendBehavior Grpc(StatusCode status) => new() { GrpcStatus = status };
}

/// <summary>One HTTP request that reached the back end, whatever the answer was.</summary>
public sealed record ReceivedCall(string Path, string? ApiKey, string? Version, string? ContentType, string? Protocol, long ElapsedTicks);
