/*
 * Runs an in-process gRPC server that tests point a client at, records what arrives and injects
 * faults on request. A request first passes MisbehaveAsync, which logs it and takes one behavior
 * from the slot that Behave fills; a delay, an abort or a bare HTTP status is handled there.
 * Otherwise the request goes on to a handler, which reads the same behavior back from the
 * HttpContext items, so one request uses up one fault. The handlers record the payload, and Answer
 * picks a gRPC error, undecodable bytes or the real reply. Tests read the records while requests
 * may still run, hence the concurrent collections and the lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Grpc.AspNetCore.Server.Model;
using Grpc.Core;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Backend;

/// <summary>
/// A real analytics back end for tests: an ASP.NET Core gRPC server on 127.0.0.1 (free port), over
/// h2c or over TLS with a certificate made for the run and trusted by the test client only. It
/// serves the three services' unary paths with byte-array marshallers, decodes what it receives
/// with the shared records, keeps every batch by its id and can be told to misbehave.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    /// <summary>
    /// Fixed, so that a test can compare the time in a batch reply or the default validation reply
    /// exactly.
    /// </summary>
    public static readonly DateTime ReplyTime = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly WebApplication _app;
    /// <summary>
    /// Its ElapsedTicks stamp the received calls. They are Stopwatch ticks, so convert them with
    /// Stopwatch.Frequency and not as TimeSpan ticks.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<ReceivedCall> _calls = new();
    private readonly ConcurrentDictionary<string, EventBatchDto> _batches = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<StoreTransactionDto> _transactions = new();
    private readonly ConcurrentQueue<byte[]> _versionRequests = new();
    private readonly ConcurrentQueue<byte[]> _eventRequests = new();
    private readonly EventSerializer _serializer = new();
    /// <summary>
    /// Guards _behavior and _behaviorTimes as a pair, so that no request sees a new behavior with
    /// the count of the old one.
    /// </summary>
    private readonly Lock _behaviorGate = new();
    private BackendBehavior _behavior = BackendBehavior.Normal;
    /// <summary>
    /// Requests left that get _behavior; at zero, the starting value, the answer is normal.
    /// </summary>
    private int _behaviorTimes;
    private bool _stopped;

    private TestBackend(WebApplication app, X509Certificate2? certificate)
    {
        _app = app;
        Certificate = certificate;
    }

    public string Address { get; private set; } = string.Empty;

    public X509Certificate2? Certificate { get; }

    /// <summary>
    /// A copy taken at the time of the call; later requests do not show up in it.
    /// </summary>
    public IReadOnlyCollection<ReceivedCall> Calls => _calls.ToArray();

    /// <summary>
    /// A live view, unlike the copied collections. It is keyed by batch id, so a batch sent twice
    /// counts once here but twice in EventRequests.
    /// </summary>
    public IReadOnlyDictionary<string, EventBatchDto> Batches => _batches;

    public IReadOnlyCollection<StoreTransactionDto> Transactions => _transactions.ToArray();

    public IReadOnlyCollection<byte[]> EventRequests => _eventRequests.ToArray();

    public IReadOnlyCollection<byte[]> VersionRequests => _versionRequests.ToArray();

    /// <summary>What the transaction paths answer.</summary>
    public ValidationResponse? ValidationReply { get; set; } = new(ReplyTime, null, true);

    /// <summary>
    /// Read when a request is answered, so a change applies from the next answer on.
    /// </summary>
    public Version? VersionReply { get; set; } = new(1, 2, 3, 4);

    public static async Task<TestBackend> StartAsync(bool useTls = false)
    {
        var certificate = useTls ? CreateCertificate() : null;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the address can be read only after the
        // server has started.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            // HTTP/2 only: without TLS there is no protocol negotiation, and gRPC needs HTTP/2
            // from the first byte.
            listen.Protocols = HttpProtocols.Http2;
            if (certificate is not null)
            {
                listen.UseHttps(certificate);
            }
        }));
        builder.Services.AddGrpc();
        builder.Services.AddSingleton<IServiceMethodProvider<AnalyticsService>, AnalyticsMethodProvider>();
        // Breaks a cycle: services must be registered before Build, but the back end needs the
        // built app. The holder is registered empty and must be filled before the server starts
        // taking requests.
        var holder = new Holder();
        builder.Services.AddSingleton(holder);
        var app = builder.Build();
        var backend = new TestBackend(app, certificate);
        holder.Backend = backend;
        // Runs ahead of the gRPC endpoints, so even a call to a path that no method serves is
        // recorded and can be made to fail.
        app.Use(backend.MisbehaveAsync);
        app.MapGrpcService<AnalyticsService>();
        await app.StartAsync();
        // Single holds because Listen is called once. By now the address carries the real port
        // instead of 0.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        backend.Address = address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal);
        return backend;
    }

    /// <summary>Misbehave for the next <paramref name="times"/> requests, then answer normally again.</summary>
    public void Behave(BackendBehavior behavior, int times = int.MaxValue)
    {
        lock (_behaviorGate)
        {
            // Replaces whatever was left of an earlier behavior. For example,
            // Behave(BackendBehavior.Grpc(StatusCode.Unavailable), 2) fails the next two requests,
            // on whatever path, and the third is answered normally.
            _behavior = behavior;
            _behaviorTimes = times;
        }
    }

    /// <summary>
    /// Matches the whole path, such as "/IEventService/ApplyBatchAsync", and counts each attempt,
    /// including aborted and failed ones.
    /// </summary>
    public int CallCount(string path) => _calls.Count(call => call.Path == path);

    /// <summary>For the client's transport: accept the test certificate and nothing else.</summary>
    public void TrustTestCertificate(SocketsHttpHandler transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (Certificate is null)
        {
            return;
        }

        // Computed up front, so the callback compares strings and does not touch the certificate,
        // which DisposeAsync disposes.
        var expected = Certificate.GetCertHashString(HashAlgorithmName.SHA256);
        // Takes the place of the usual chain check, which a self-signed certificate would not
        // pass; only the matching SHA-256 hash is accepted.
        transport.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
            certificate is not null && string.Equals(certificate.GetCertHashString(HashAlgorithmName.SHA256), expected, StringComparison.Ordinal);
    }

    public async Task StopListeningAsync()
    {
        // Lets a test stop the server midway to play an outage and still dispose the back end
        // afterwards without a second stop.
        if (!_stopped)
        {
            _stopped = true;
            await _app.StopAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopListeningAsync();
        await _app.DisposeAsync();
        // Last, because the listener uses the certificate until the app is gone.
        Certificate?.Dispose();
    }

    private static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match the host against these names, and the address in use is an IP, so it needs
        // an IP entry and not only a DNS one.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // The OID marks the certificate for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new System.Security.Cryptography.Oid("1.3.6.1.5.5.7.3.1")], false));
        // Starting a day back leaves room for clock differences.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exported and loaded again because TLS on Windows cannot use the in-memory key of a
        // freshly created certificate. The copy outlives the one disposed here and belongs to the
        // caller.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    /// <summary>
    /// Uses up one count, so it must run once per request; handlers call BehaviorOf instead.
    /// </summary>
    private BackendBehavior TakeBehavior()
    {
        lock (_behaviorGate)
        {
            if (_behaviorTimes <= 0)
            {
                return BackendBehavior.Normal;
            }

            _behaviorTimes--;
            return _behavior;
        }
    }

    private async Task MisbehaveAsync(HttpContext context, RequestDelegate next)
    {
        var headers = context.Request.Headers;
        // Recorded before any fault, so that retries and failed attempts are counted too.
        _calls.Enqueue(new ReceivedCall(
            context.Request.Path.Value ?? string.Empty,
            headers.TryGetValue("api-key", out var key) ? key.ToString() : null,
            headers.TryGetValue("version", out var version) ? version.ToString() : null,
            context.Request.ContentType,
            context.Request.Protocol,
            _clock.ElapsedTicks));

        var behavior = TakeBehavior();
        context.Items[nameof(BackendBehavior)] = behavior;
        if (behavior.Delay > TimeSpan.Zero)
        {
            try
            {
                // Ends early when the client gives up. The handler then never runs, so a timed-out
                // request leaves a call but no payload.
                await Task.Delay(behavior.Delay, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        if (behavior.Abort)
        {
            context.Abort();
            return;
        }

        if (behavior.HttpStatus is { } status)
        {
            // The pipeline stops here without calling next, so the reply has no gRPC content and
            // no payload is recorded.
            context.Response.StatusCode = status;
            return;
        }

        await next(context);
    }

    private static BackendBehavior BehaviorOf(ServerCallContext context) =>
        context.GetHttpContext().Items[nameof(BackendBehavior)] as BackendBehavior ?? BackendBehavior.Normal;

    /// <summary>
    /// A gRPC status wins over an undecodable reply, and the reply delegate runs only when neither
    /// is set.
    /// </summary>
    private byte[] Answer<T>(ServerCallContext context, Func<T> reply)
    {
        var behavior = BehaviorOf(context);
        if (behavior.GrpcStatus is { } status)
        {
            throw new RpcException(new Status(status, "test back end fault"));
        }

        if (behavior.UndecodableReply)
        {
            // MessagePack never uses the byte 0xc1, so decoding fails at the first byte.
            return [0xc1, 0xc1, 0xc1];
        }

        return _serializer.Serialize(reply());
    }

    private Task<byte[]> ApplyBatchAsync(byte[] request, ServerCallContext context)
    {
        // The raw bytes are kept even if the call is about to fail, so tests can compare the
        // attempts of a retry.
        _eventRequests.Enqueue(request);
        // A gRPC fault means the batch was not accepted, so it is not stored. With an undecodable
        // reply it is stored, although the client cannot read the answer.
        if (BehaviorOf(context).GrpcStatus is null)
        {
            // The message is a frame around a bin that holds the cached batch bytes, themselves a frame.
            var stored = Lz4BlockArrayFrame.Deserialize<byte[]>(request, _serializer.Options);
            var batch = _serializer.Deserialize<EventBatchDto>(stored);
            _batches[batch.BatchId ?? string.Empty] = batch;
        }

        return Task.FromResult(Answer(context, () => new Response(ReplyTime)));
    }

    /// <summary>
    /// Serves both prepare and validate. The queue keeps repeats, unlike the batches, and a call
    /// failed with a gRPC status adds nothing.
    /// </summary>
    private Task<byte[]> TransactionAsync(byte[] request, ServerCallContext context)
    {
        if (BehaviorOf(context).GrpcStatus is null)
        {
            var transaction = _serializer.Deserialize<StoreTransactionDto>(request);
            if (transaction is not null)
            {
                _transactions.Enqueue(transaction);
            }
        }

        return Task.FromResult(Answer(context, () => ValidationReply));
    }

    private Task<byte[]> GetVersionAsync(byte[] request, ServerCallContext context)
    {
        _versionRequests.Enqueue(request);
        return Task.FromResult(Answer(context, () => VersionReply));
    }

    /// <summary>The gRPC service type the methods are registered on; the work is the back end's.</summary>
    private sealed class AnalyticsService(Holder holder)
    {
        /// <summary>
        /// Not null during a call, since StartAsync fills the holder before the server listens.
        /// </summary>
        public TestBackend Backend => holder.Backend!;
    }

    private sealed class Holder
    {
        public TestBackend? Backend { get; set; }
    }

    /// <summary>
    /// Registers the methods by hand when MapGrpcService looks for them, so no generated service
    /// base class is needed.
    /// </summary>
    private sealed class AnalyticsMethodProvider : IServiceMethodProvider<AnalyticsService>
    {
        /// <summary>
        /// Passes bytes through unchanged, so handlers see exactly what the client sent and can
        /// return bytes that are no valid record.
        /// </summary>
        private static readonly Marshaller<byte[]> Bytes = Marshallers.Create(static b => b, static b => b);

        public void OnServiceMethodDiscovery(ServiceMethodProviderContext<AnalyticsService> context)
        {
            // Service and method name form the request path, here
            // "/IEventService/ApplyBatchAsync", and must match what the client calls.
            context.AddUnaryMethod(Unary("IEventService", "ApplyBatchAsync"), [], static (service, request, call) => service.Backend.ApplyBatchAsync(request, call));
            context.AddUnaryMethod(Unary("IStoreTransactionService", "PrepareTransactionAsync"), [], static (service, request, call) => service.Backend.TransactionAsync(request, call));
            context.AddUnaryMethod(Unary("IStoreTransactionService", "ValidateTransactionAsync"), [], static (service, request, call) => service.Backend.TransactionAsync(request, call));
            context.AddUnaryMethod(Unary("IVersionService", "GetVersionAsync"), [], static (service, request, call) => service.Backend.GetVersionAsync(request, call));
        }

        private static Method<byte[], byte[]> Unary(string service, string method) => new(MethodType.Unary, service, method, Bytes, Bytes);
    }
}
