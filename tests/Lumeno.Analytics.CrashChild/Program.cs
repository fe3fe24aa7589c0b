using Fenrook.Engine;
using Grpc.Core;
using Grpc.Net.Client.Configuration;
using Lumeno.Analytics.Client;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;

// A game process for the crash-safety test: "append" sends events as fast as it can until it is
// killed; "drain" sends what the cache holds and exits. The back end's address comes from
// LUMENO_ANALYTICS_ADDRESS, as in the game.
if (args.Length != 2 || args[0] is not ("append" or "drain"))
{
    Console.Error.WriteLine("usage: Lumeno.Analytics.CrashChild append|drain DATA_DIR");
    return 2;
}

var dataDirectory = args[1];
using var engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory });
var settings = new EventProcessorSettings("crash-test-key")
{
    CacheInterval = TimeSpan.FromMilliseconds(20),
    SendInterval = TimeSpan.FromMilliseconds(30),
    MinSendDelay = TimeSpan.FromMilliseconds(1),
    MaxSendDelay = TimeSpan.FromMilliseconds(3),
};
var connection = new BackendConnectionSettings
{
    RequestTimeout = TimeSpan.FromSeconds(5),
    RetryPolicy = new RetryPolicy
    {
        MaxAttempts = 2,
        InitialBackoff = TimeSpan.FromMilliseconds(10),
        MaxBackoff = TimeSpan.FromMilliseconds(20),
        BackoffMultiplier = 1.5,
        RetryableStatusCodes = { StatusCode.Unavailable },
    },
};
var client = LumenoAnalyticsProvider.Create(settings, connection, "crash-user", "crash-pseudo", false);
Console.Out.WriteLine("ready");
Console.Out.Flush();

if (args[0] == "append")
{
    for (var i = 0; ; i++)
    {
        client.SendEvent("crash_event", new Dictionary<string, object> { ["index"] = i, ["text"] = "payload " + i });
        Thread.Sleep(2);
    }
}

var folder = Path.Combine(dataDirectory, "LnAnalytics");
var deadline = DateTime.UtcNow.AddSeconds(20);
while (DateTime.UtcNow < deadline && Directory.Exists(folder)
    && Directory.EnumerateFiles(folder).Any(f => !f.EndsWith(".tmp", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal)))
{
    Thread.Sleep(20);
}

client.Dispose();
return 0;
