/*
 * Measures the round trip of a unary gRPC call through the real client stack to a minimal server
 * in the same process. Setup starts the server, reads the address it was given, builds the client
 * against it and makes one call before measuring. The benchmarks then send the same pre-encoded
 * batch either sequentially or in groups. On the server, raw bytes pass straight through and a
 * fixed reply comes back, so batch encoding and server-side decoding stay out of the figures.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Grpc.AspNetCore.Server.Model;
using Grpc.Core;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Client.Core.Logger;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Fenrook.Bench.Analytics;

/// <summary>
/// ApplyBatchAsync of a typical batch against a loopback back end (h2c on 127.0.0.1), all calls on
/// one channel: one after the other, and 16 at a time. Each invocation makes 100 calls.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsUnaryCallBenchmarks
{
    /// <summary>
    /// Also serves as OperationsPerInvoke, so reported figures are per call. Both benchmarks have
    /// to make exactly this many calls or the division is wrong.
    /// </summary>
    private const int Calls = 100;
    private const int InFlight = 16;

    private WebApplication _backend = null!;
    private RuntimeServiceProvider _provider = null!;
    private IEventService _events = null!;
    private byte[] _batch = null!;

    [GlobalSetup]
    public void Setup()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the operating system pick a free port. HTTP/2 is the only protocol offered
        // because there is no TLS here to negotiate it over, and gRPC needs it.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.Protocols = HttpProtocols.Http2));
        builder.Services.AddGrpc();
        builder.Services.AddSingleton<IServiceMethodProvider<LoopbackService>, LoopbackMethods>();
        _backend = builder.Build();
        _backend.MapGrpcService<LoopbackService>();
        _backend.StartAsync().GetAwaiter().GetResult();
        // The port is known only once the server has started, so the address is read after
        // StartAsync. Single throws unless exactly one address is bound.
        var address = _backend.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();

        _provider = new RuntimeServiceProvider(null, new EngineLoggerFactory(LogLevel.Warning), address, null);
        _events = _provider.CreateService<IEventService>("bench-key");
        _batch = new EventSerializer().Serialize(Lumeno.Analytics.Fixtures.AnalyticsBatches.Typical());
        // One call up front opens the connection and runs the first-call work outside the
        // measurement; it also makes a broken setup fail here.
        _events.ApplyBatchAsync(_batch).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client closes before the server stops, so shutdown does not wait on a connection
        // that is still open.
        _provider.Dispose();
        _backend.StopAsync().GetAwaiter().GetResult();
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public async Task OneAfterAnother()
    {
        for (var i = 0; i < Calls; i++)
        {
            await _events.ApplyBatchAsync(_batch);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public async Task SixteenInFlight()
    {
        var pending = new Task[InFlight];
        // 100 / 16 gives 6 full rounds, or 96 calls. Each round waits for its slowest call before
        // the next begins, so the number in flight falls to zero between rounds.
        for (var round = 0; round < Calls / InFlight; round++)
        {
            for (var i = 0; i < InFlight; i++)
            {
                pending[i] = _events.ApplyBatchAsync(_batch);
            }

            await Task.WhenAll(pending);
        }

        // Makes up the remainder, 100 % 16 = 4 calls, one at a time, to bring the total to 100.
        for (var i = 0; i < Calls % InFlight; i++)
        {
            await _events.ApplyBatchAsync(_batch);
        }
    }

    private sealed class LoopbackService
    {
        /// <summary>
        /// Encoded once and shared by all replies, so the server does no serialization per call.
        /// </summary>
        public static readonly byte[] Reply = new EventSerializer().Serialize(new Response(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    private sealed class LoopbackMethods : IServiceMethodProvider<LoopbackService>
    {
        /// <summary>
        /// Passes the payload through untouched in both directions; the handler never sees a
        /// decoded batch.
        /// </summary>
        private static readonly Marshaller<byte[]> Bytes = Marshallers.Create(static b => b, static b => b);

        /// <summary>
        /// Registers the method by hand, without a generated service base. The service and method
        /// names form the request path, so they must match what the client calls.
        /// </summary>
        public void OnServiceMethodDiscovery(ServiceMethodProviderContext<LoopbackService> context) =>
            context.AddUnaryMethod(
                new Method<byte[], byte[]>(MethodType.Unary, "IEventService", "ApplyBatchAsync", Bytes, Bytes),
                [],
                static (_, _, _) => Task.FromResult(LoopbackService.Reply));
    }
}
