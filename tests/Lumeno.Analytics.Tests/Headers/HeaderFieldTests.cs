/*
 * Sends requests through Http2MessageHandler to a local Kestrel server and compares the header
 * values and body that arrive with those sent. FieldServer is the receiving side: its request
 * delegate copies headers and body into properties, which the test reads once the response is
 * back. It also starts a TestBackend, used only for its certificate and the matching trust
 * callback, and disposes it with itself. The other test checks the call headers through the whole
 * client, using ClientFixture and a real service call.
 */
using System.Collections.Concurrent;
using System.Net;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Analytics.Tests.Backend;
using Lumeno.Client.Communication.Connection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Headers;

/// <summary>What a real HTTP/2 server receives when a request header has several values.</summary>
public sealed class HeaderFieldTests
{
    /// <summary>
    /// Runs without and with TLS because the connection starts differently: with TLS the protocol
    /// is negotiated and the certificate must be accepted, without it the client has to speak
    /// HTTP/2 from the first byte.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Each_value_of_a_header_arrives_as_its_own_header_field(bool useTls)
    {
        await using var server = await FieldServer.StartAsync(useTls);
        using var handler = new Http2MessageHandler(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5), false, server.Trust);
        using var invoker = new HttpMessageInvoker(handler);
        // A body over several DATA frames, which the connection filter passes through as it comes.
        var body = new byte[100_000];
        // At HTTP/2's default limit of 16,384 bytes a frame, 100,000 bytes need at least seven
        // frames. The fixed seed gives the same body on each run.
        new Random(7).NextBytes(body);
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Address + "/fields") { Content = new ByteArrayContent(body) };
        // The comma inside the second value shows why joining is not enough: a joined field could
        // not be split back into these three values.
        request.Headers.TryAddWithoutValidation("x-multi", ["first", "second, with a comma", "third"]);
        // A header that .NET knows and parses, next to the custom ones, so both kinds are covered.
        request.Headers.TryAddWithoutValidation("accept-language", ["en", "fr"]);
        request.Headers.TryAddWithoutValidation("x-single", "only, one");
        // In HPACK a string length of 127 or more no longer fits the 7-bit prefix and takes extra
        // bytes, as 200 and 300 characters do when sent without Huffman coding.
        request.Headers.TryAddWithoutValidation("x-long", [new string('a', 200), new string('b', 300)]);

        using var response = await invoker.SendAsync(request, CancellationToken.None);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Kestrel keeps repeated fields as separate values, so a client that joined them would
        // yield an array of one here.
        Assert.Equal(["first", "second, with a comma", "third"], server.Fields["x-multi"]);
        Assert.Equal(["en", "fr"], server.Fields["accept-language"]);
        Assert.Equal(["only, one"], server.Fields["x-single"]);
        Assert.Equal([new string('a', 200), new string('b', 300)], server.Fields["x-long"]);
        Assert.Equal(body, server.Body);
    }

    [Fact]
    public async Task The_call_headers_of_the_event_service_still_arrive_once_each()
    {
        await using var fixture = await ClientFixture.StartAsync();
        var events = fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey);
        await events.ApplyBatchAsync(new Lumeno.Analytics.Shared.Common.Serialization.EventSerializer().Serialize(WireFixtures.TypicalBatch()));
        // Exactly one recorded call is required, so a repeated send would fail here as well.
        var call = Assert.Single(fixture.Backend.Calls);
        Assert.Equal((ClientFixture.ApiKey, "0.4.5"), (call.ApiKey, call.Version));
    }

    /// <summary>A plain Kestrel server over HTTP/2 that keeps each request header's values as received.</summary>
    private sealed class FieldServer : IAsyncDisposable
    {
        private readonly WebApplication _app;
        private readonly TestBackend _certificates;

        private FieldServer(WebApplication app, TestBackend certificates)
        {
            _app = app;
            _certificates = certificates;
        }

        public string Address { get; private set; } = string.Empty;

        /// <summary>
        /// Ignores case, as header names do. The request delegate writes it on a server thread
        /// while the test holds the same object, and a later request overwrites entries of the same
        /// name.
        /// </summary>
        public ConcurrentDictionary<string, string[]> Fields { get; } = new(StringComparer.OrdinalIgnoreCase);

        public byte[] Body { get; private set; } = [];

        public static async Task<FieldServer> StartAsync(bool useTls)
        {
            // Borrows the test back end's certificate, made for this run.
            var certificates = await TestBackend.StartAsync(useTls);
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
            {
                listen.Protocols = HttpProtocols.Http2;
                if (certificates.Certificate is not null)
                {
                    listen.UseHttps(certificates.Certificate);
                }
            }));
            var app = builder.Build();
            // Created before the delegate below so that the delegate can capture it; Address is
            // filled in only after the start.
            var server = new FieldServer(app, certificates);
            app.Run(async context =>
            {
                foreach (var header in context.Request.Headers)
                {
                    server.Fields[header.Key] = header.Value.ToArray()!;
                }

                using var body = new MemoryStream();
                await context.Request.Body.CopyToAsync(body);
                // Stored before the delegate returns and the response goes out, so a test that has
                // awaited the response sees the whole body.
                server.Body = body.ToArray();
                context.Response.StatusCode = 200;
            });
            await app.StartAsync();
            // Port 0 lets the system choose a free port, so the real address is known only after
            // StartAsync. Single holds because one endpoint is configured.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            server.Address = address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal);
            return server;
        }

        public void Trust(SocketsHttpHandler transport) => _certificates.TrustTestCertificate(transport);

        public async ValueTask DisposeAsync()
        {
            // The app stops first because its listener may use the certificate until then; the
            // back end that supplied it goes last.
            await _app.StopAsync();
            await _app.DisposeAsync();
            await _certificates.DisposeAsync();
        }
    }
}
