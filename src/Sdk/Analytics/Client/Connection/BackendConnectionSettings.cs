using Grpc.Core;
using Grpc.Net.Client.Configuration;

namespace Lumeno.Analytics.Client.Connection;

/// <summary>How the client connects to its back end. A new record holds the defaults.</summary>
public class BackendConnectionSettings
{
    // One object for the process: a change to it reaches every record that kept the default.
    private static readonly RetryPolicy SharedDefaultRetryPolicy = new()
    {
        MaxAttempts = 3,
        InitialBackoff = TimeSpan.FromSeconds(0.5),
        MaxBackoff = TimeSpan.FromSeconds(2),
        BackoffMultiplier = 1.2,
        RetryableStatusCodes = { StatusCode.Unavailable },
    };

    public bool CanApplyGlobalConnectionSettings { get; set; } = true;

    public bool CanApplyStaticResolver { get; set; } = true;

    public TimeSpan MaxConnectionIdleTime { get; set; } = TimeSpan.FromMinutes(5);

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public RetryPolicy RetryPolicy { get; set; } = SharedDefaultRetryPolicy;
}
