/*
 * Measures what adding events costs the calling thread while stored batches are, or are not, being
 * sent in the background. When Draining is set, Setup has the client's data folder filled with 600
 * encoded batches before the event processor exists, so it starts with a backlog. The benchmark
 * adds ten events and takes the active batches, while the loopback server counts each request in a
 * shared static counter. Cleanup turns that counter and the elapsed time into a sending rate.
 */
using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using Grpc.AspNetCore.Server.Model;
using Grpc.Core;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Fenrook.Bench.Analytics;

/// <summary>
/// The backlog of a 10-minute outage at 10 events a second (600 stored batches) draining at the
/// default pacing to a loopback back end, while the main thread sends events: the main thread's
/// cost with and without the drain going on. The cleanup prints how many batches went out and at
/// what rate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class BacklogBenchmarks
{
    private const int Events = 10;
    private const int BacklogBatches = 600;

    /// <summary>
    /// Static because the static request handler has to reach it. Requests arrive on server
    /// threads, hence the interlocked increment and the volatile read; Setup resets it so that one
    /// run's count does not carry into the next.
    /// </summary>
    private static int _received;

    private WebApplication _backend = null!;
    private ClientBench _client = null!;
    private Dictionary<string, object> _parameters = null!;
    private Stopwatch _clock = null!;

    [Params(false, true)]
    public bool Draining { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.Protocols = HttpProtocols.Http2));
        builder.Services.AddGrpc();
        builder.Services.AddSingleton<IServiceMethodProvider<CountingService>, CountingMethods>();
        _backend = builder.Build();
        _backend.MapGrpcService<CountingService>();
        _backend.StartAsync().GetAwaiter().GetResult();
        var address = _backend.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        _received = 0;

        // Default intervals and pacing; only the flush is left to the benchmark itself.
        var settings = new EventProcessorSettings("bench-key") { CacheInterval = TimeSpan.FromHours(1) };
        // The callback runs inside the constructor, before the processor is created. Without
        // draining, null leaves the folder empty.
        _client = new ClientBench(settings, address, Draining ? FillBacklog : null);
        // Starts after the backlog has been written, so the printed rate covers sending and not
        // the writing of 600 files.
        _clock = Stopwatch.StartNew();
        _parameters = new Dictionary<string, object>
        {
            ["time_in_game"] = 1234.5f,
            ["session_number"] = 3,
            ["online"] = true,
            ["level_name"] = "Level01",
            ["shots"] = 7,
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var seconds = _clock.Elapsed.TotalSeconds;
        // Read together with the clock before anything is disposed, so batches sent during
        // shutdown do not distort the rate.
        var sent = Volatile.Read(ref _received);
        Console.WriteLine($"// Backlog: {sent} of {(Draining ? BacklogBatches : 0)} batches sent in {seconds:F1} s ({sent / seconds:F2} a second)");
        _client.Dispose();
        _backend.StopAsync().GetAwaiter().GetResult();
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public int SendEventWhileTheBacklogDrains()
    {
        var processor = _client.Processor;
        for (var i = 0; i < Events; i++)
        {
            processor.AddEvent("battle_finish", _parameters);
        }

        // Takes the batches away on every invocation, so they do not grow from one to the next;
        // the cost of a batch is spread over its ten events.
        return processor.ExtractActiveBatches()!.Count;
    }

    /// <summary>
    /// Writes the batches as the client's own cache files, using its path rule and its serializer,
    /// so they can be picked up as if left by an earlier session.
    /// </summary>
    private static void FillBacklog(string dataDirectory)
    {
        // Has to be the same folder name as in ClientBench.CacheDirectory; the name is written out
        // in both places.
        var folder = Path.Combine(dataDirectory, "LnAnalytics");
        Directory.CreateDirectory(folder);
        var serializer = new EventSerializer();
        var start = DateTime.UtcNow.AddMinutes(-10);
        for (var i = 0; i < BacklogBatches; i++)
        {
            var template = Lumeno.Analytics.Fixtures.AnalyticsBatches.Typical();
            // Takes everything from the template except the id and the time. A fresh id keeps the
            // batches distinct, and the times run one second apart: i = 0 is ten minutes ago and i
            // = 599 is one second before now.
            var batch = new EventBatchDto(Guid.NewGuid().ToString("N"), template.UserId, template.UserPseudoId, start.AddSeconds(i), template.Events, template.Platform, template.Device, template.AppInfo, template.UserFirstTouch);
            File.WriteAllBytes(EventBatchCache.GetCachePath(folder, batch), serializer.Serialize(batch));
        }
    }

    private sealed class CountingService
    {
        public static readonly byte[] Reply = new EventSerializer().Serialize(new Response(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    private sealed class CountingMethods : IServiceMethodProvider<CountingService>
    {
        private static readonly Marshaller<byte[]> Bytes = Marshallers.Create(static b => b, static b => b);

        public void OnServiceMethodDiscovery(ServiceMethodProviderContext<CountingService> context) =>
            context.AddUnaryMethod(
                new Method<byte[], byte[]>(MethodType.Unary, "IEventService", "ApplyBatchAsync", Bytes, Bytes),
                [],
                static (_, _, _) =>
                {
                    // Counts on receipt, before the reply goes out, so a batch is included even if
                    // its reply never reaches the client.
                    Interlocked.Increment(ref _received);
                    return Task.FromResult(CountingService.Reply);
                });
    }
}
