using Grpc.Core;

namespace Lumeno.Analytics.Shared.Services.Rpc;

/// <summary>A remote service whose operations are unary calls. The copying operations leave the original client as it was.</summary>
public interface IRpcService<TSelf>
    where TSelf : IRpcService<TSelf>
{
    TSelf WithHeaders(Metadata headers);

    TSelf WithCancellationToken(CancellationToken cancellationToken);

    TSelf WithDeadline(DateTime deadline);

    TSelf WithHost(string host);

    TSelf WithOptions(CallOptions options);
}
