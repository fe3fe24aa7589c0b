/*
 * Runs a Kestrel server inside the test process that streams as many zero bytes as the URL asks
 * for, with or without announcing the length, and calls it through a real Http2MessageHandler.
 * xUnit runs InitializeAsync before each test case and DisposeAsync after it, so every case has
 * its own server and _address is usable only in between. One test goes far past the limit and
 * checks both the error and the memory used; the other asks for exactly the limit.
 */
using System.Net;
using Grpc.Core;
using Lumeno.Client.Communication.Connection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Transport;

/// <summary>A back end that answers with a body far past the channel's limit: the handler stops reading at the limit.</summary>
public sealed class ResponseBodyLimitTests : IAsyncLifetime
{
    /// <summary>
    /// 67,108,864 bytes. It has to stay well above MaxResponseBodyLength, and large enough that
    /// half of it leaves room for what client and server allocate anyway.
    /// </summary>
    private const int HugeBody = 64 * 1024 * 1024;

    private WebApplication? _server;
    private string _address = string.Empty;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port. Without TLS there is no protocol negotiation,
        // so the endpoint is set to HTTP/2 alone.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen => listen.Protocols = HttpProtocols.Http2));
        _server = builder.Build();
        _server.MapPost("/{length:int}/{announce:bool}", async (HttpContext context, int length, bool announce) =>
        {
            context.Response.ContentType = "application/grpc";
            if (announce)
            {
                // An announced length tells the client the size before any body arrives; without
                // it the client can only count what it reads.
                context.Response.ContentLength = length;
            }

            var chunk = new byte[64 * 1024];
            try
            {
                for (int sent = 0; sent < length; sent += chunk.Length)
                {
                    // The last chunk is cut to fit: a length of 100,000 goes out as 65,536 and
                    // 34,464. The token ends a write that is waiting for a client that has gone
                    // away.
                    await context.Response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, length - sent)), context.RequestAborted);
                }
            }
            catch (OperationCanceledException)
            {
                // The client stopped reading, as it should.
            }
        });
        await _server.StartAsync();
        // Read after the start, because the port is not known earlier.
        _address = _server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single()
            .Replace("[::]", "127.0.0.1", StringComparison.Ordinal);
    }

    public async Task DisposeAsync()
    {
        // Still null when the set-up failed before the server was built.
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_past_the_receive_limit_is_refused_without_being_held(bool announced)
    {
        using var invoker = new HttpMessageInvoker(new Http2MessageHandler());
        // Counts allocations on all threads of the process, the server's included, even if they
        // have been collected since. The server reuses one chunk, so it adds little per byte sent.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        var error = await Assert.ThrowsAsync<RpcException>(() => invoker.SendAsync(Request(HugeBody, announced), CancellationToken.None));

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.Equal(StatusCode.ResourceExhausted, error.StatusCode);
        Assert.True(allocated < HugeBody / 2, $"the exchange allocated {allocated} bytes");
    }

    /// <summary>
    /// The limit is inclusive: a body of exactly this length passes and comes back complete.
    /// </summary>
    [Fact]
    public async Task A_body_at_the_limit_is_read_whole()
    {
        using var invoker = new HttpMessageInvoker(new Http2MessageHandler());
        using var response = await invoker.SendAsync(Request(Http2MessageHandler.MaxResponseBodyLength, announce: false), CancellationToken.None);
        Assert.Equal(Http2MessageHandler.MaxResponseBodyLength, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    private HttpRequestMessage Request(int length, bool announce) =>
        new(HttpMethod.Post, $"{_address}/{length}/{(announce ? "true" : "false")}") { Content = new ByteArrayContent([0, 0, 0, 0, 1, 0xc0]) };
}
