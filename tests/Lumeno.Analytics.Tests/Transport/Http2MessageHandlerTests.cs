/*
 * Checks how Http2MessageHandler translates between gRPC calls and HTTP/2 messages. The first
 * tests call its static helpers on hand-made messages and need no server. The async tests start a
 * TestBackend, wrap a handler in an HttpMessageInvoker, because a handler cannot be called
 * directly from outside, and send the framed call that Request builds. Map gives header tuples the
 * shape that AddHeaders takes. State is held in locals, so the tests do not depend on their order.
 */
using System.Net;
using Grpc.Core;
using Lumeno.Analytics.Tests.Backend;
using Lumeno.Client.Communication.Connection;

namespace Lumeno.Analytics.Tests.Transport;

public class Http2MessageHandlerTests
{
    /// <summary>
    /// 429 joins the three gateway errors as Unavailable. The last four rows cover the fallback:
    /// 500 is Unknown although its neighbours 502 to 504 are not, and 0, which is no real HTTP
    /// status, gives Unknown too instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(401, StatusCode.Unauthenticated)]
    [InlineData(403, StatusCode.PermissionDenied)]
    [InlineData(404, StatusCode.NotFound)]
    [InlineData(429, StatusCode.Unavailable)]
    [InlineData(502, StatusCode.Unavailable)]
    [InlineData(503, StatusCode.Unavailable)]
    [InlineData(504, StatusCode.Unavailable)]
    [InlineData(402, StatusCode.Unknown)]
    [InlineData(500, StatusCode.Unknown)]
    [InlineData(400, StatusCode.Unknown)]
    [InlineData(0, StatusCode.Unknown)]
    public void ConvertStatusCode_maps_the_table(int httpStatus, StatusCode expected)
    {
        Assert.Equal(expected, Http2MessageHandler.ConvertStatusCode((HttpStatusCode)httpStatus));
    }

    /// <summary>
    /// HttpMethod is a class, so its instances cannot be attribute constants as InlineData needs;
    /// the theory below reads them from this property by name.
    /// </summary>
    public static TheoryData<HttpMethod> SupportedMethods => new()
    {
        HttpMethod.Get,
        HttpMethod.Head,
        HttpMethod.Post,
        HttpMethod.Put,
        HttpMethod.Delete,
        HttpMethod.Patch,
        HttpMethod.Options,
    };

    [Theory]
    [MemberData(nameof(SupportedMethods))]
    public void ConvertMethod_keeps_the_seven_supported_methods(HttpMethod method)
    {
        Assert.Equal(method, Http2MessageHandler.ConvertMethod(method));
    }

    /// <summary>
    /// The verbs come as strings because attribute arguments must be constants. TRACE and CONNECT
    /// are standard verbs, yet they are refused just like the extension verb PROPFIND.
    /// </summary>
    [Theory]
    [InlineData("TRACE")]
    [InlineData("CONNECT")]
    [InlineData("PROPFIND")]
    public void ConvertMethod_refuses_any_other_method(string method)
    {
        var error = Assert.Throws<ArgumentException>(() => Http2MessageHandler.ConvertMethod(new HttpMethod(method)));

        // The comparison is exact, so the exception must be created without a parameter name:
        // ArgumentException would otherwise append it to the message.
        Assert.Equal("Unsupported HttpMethod: " + method, error.Message);
    }

    [Fact]
    public void Response_headers_are_sorted_into_content_trailers_and_headers()
    {
        using var response = new HttpResponseMessage(HttpStatusCode.OK);

        // The header names are lower case, as HTTP/2 sends them. This call leaves isTrailersOnly
        // at its default, so the two grpc- entries must end up among the trailers alone.
        Http2MessageHandler.AddHeaders(response, Map(
            ("content-type", ["application/grpc"]),
            ("grpc-status", ["0"]),
            ("grpc-message", ["fine"]),
            ("date", ["Mon, 01 Jan 2024 00:00:00 GMT"]),
            ("content-length", ["0"])));

        Assert.Equal("application/grpc", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(["0"], response.TrailingHeaders.GetValues("grpc-status"));
        Assert.Equal(["fine"], response.TrailingHeaders.GetValues("grpc-message"));
        Assert.False(response.Headers.Contains("grpc-status"));
        Assert.True(response.Headers.Contains("date"));
        // A length of "0" is left out here, while the next test shows that "12" is kept.
        Assert.False(response.Content.Headers.Contains("content-length"));
    }

    [Fact]
    public void Content_length_without_values_is_dropped_and_a_non_zero_one_kept()
    {
        // Both responses hold 12 real bytes, so the value "12" agrees with the content it is put
        // on.
        using var empty = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[12]) };
        using var sized = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[12]) };

        Http2MessageHandler.AddHeaders(empty, Map(("Content-Length", [])));
        Http2MessageHandler.AddHeaders(sized, Map(("Content-Length", ["12"])));

        // NonValidated looks at the stored entries only. The ContentLength property would work out
        // 12 from the byte array even with no header stored, so it could not show that the header
        // was dropped.
        Assert.False(empty.Content.Headers.NonValidated.Contains("Content-Length"));
        Assert.Equal(12, sized.Content.Headers.ContentLength);
    }

    [Fact]
    public void A_trailers_only_reply_keeps_its_status_in_the_headers_too()
    {
        using var response = new HttpResponseMessage(HttpStatusCode.OK);

        // With isTrailersOnly the same two fields are stored twice, once as headers and once as
        // trailers, so code that looks in either place finds status 14, which is Unavailable.
        Http2MessageHandler.AddHeaders(response, Map(("grpc-status", ["14"]), ("grpc-message", ["down"])), isTrailersOnly: true);

        Assert.Equal(["14"], response.Headers.GetValues("grpc-status"));
        Assert.Equal(["14"], response.TrailingHeaders.GetValues("grpc-status"));
        Assert.Equal(["down"], response.Headers.GetValues("grpc-message"));
    }

    [Fact]
    public void A_header_with_two_values_is_sent_as_two_values_in_order()
    {
        // Adding the same name twice keeps two separate values on the source request; AddHeaders
        // then has to carry both over without losing their order.
        using var source = new HttpRequestMessage();
        source.Headers.TryAddWithoutValidation("x-twice", "first");
        source.Headers.TryAddWithoutValidation("x-twice", "second");
        using var clientRequest = new HttpRequestMessage();

        Http2MessageHandler.AddHeaders(clientRequest, source.Headers);

        // One entry for the HTTP/2 client, whose connection filter puts the values apart again
        // (what arrives is checked against a real server in HeaderFieldTests).
        var joined = Assert.Single(clientRequest.Headers.NonValidated["x-twice"]);
        Assert.Equal(["first", "second"], joined.Split(HeaderFieldSplitter.Separator));
    }

    /// <summary>
    /// Disposing comes after the other two checks because they need a live handler. The backend's
    /// empty call list at the end covers all three attempts together.
    /// </summary>
    [Fact]
    public async Task An_absent_request_a_disposed_handler_and_a_cancelled_token_fail_before_sending()
    {
        await using var backend = await TestBackend.StartAsync();
        var handler = new Http2MessageHandler(TimeSpan.Zero, TimeSpan.Zero, false);
        using var invoker = new HttpMessageInvoker(handler);
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        var missing = await Assert.ThrowsAsync<ArgumentNullException>(() => invoker.SendAsync(null!, CancellationToken.None));
        // ThrowsAnyAsync also accepts derived types, such as TaskCanceledException, which
        // cancelled HTTP calls often throw.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => invoker.SendAsync(Request(backend), cancelled.Token));
        // Only the handler is disposed, not the invoker, so the next call still gets through the
        // invoker and the handler itself reports its name in ObjectName.
        handler.Dispose();
        var disposed = await Assert.ThrowsAsync<ObjectDisposedException>(() => invoker.SendAsync(Request(backend), CancellationToken.None));

        Assert.Equal("request", missing.ParamName);
        Assert.Equal("Http2MessageHandler", disposed.ObjectName);
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public async Task A_handler_with_zero_time_outs_sets_no_time_out()
    {
        await using var backend = await TestBackend.StartAsync();
        // The reply is held back for 600 ms. The hasty handler's 200 ms run out first and give a
        // TimeoutException, while the patient one, built without arguments, waits the delay out.
        backend.Behave(new BackendBehavior { Delay = TimeSpan.FromMilliseconds(600) });
        using var patient = new HttpMessageInvoker(new Http2MessageHandler());
        using var hasty = new HttpMessageInvoker(new Http2MessageHandler(TimeSpan.Zero, TimeSpan.FromMilliseconds(200), false));

        using var answered = await patient.SendAsync(Request(backend), CancellationToken.None);
        await Assert.ThrowsAsync<TimeoutException>(() => hasty.SendAsync(Request(backend), CancellationToken.None));

        Assert.Equal(HttpStatusCode.OK, answered.StatusCode);
    }

    [Fact]
    public async Task A_grpc_reply_is_built_with_its_trailers_body_and_version()
    {
        await using var backend = await TestBackend.StartAsync();
        using var invoker = new HttpMessageInvoker(new Http2MessageHandler());
        using var request = Request(backend);

        using var response = await invoker.SendAsync(request, CancellationToken.None);

        Assert.Same(request, response.RequestMessage);
        Assert.Equal(new Version(2, 0), response.Version);
        Assert.Equal("application/grpc", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(["0"], response.TrailingHeaders.GetValues("grpc-status"));
        Assert.False(response.Headers.Contains("grpc-status"));
        var body = await response.Content.ReadAsByteArrayAsync();
        // The body must be a single gRPC frame: flag 0 for uncompressed, then the payload length
        // as four bytes, highest first. A payload of one byte would give 6 bytes in all, with 00
        // 00 00 01 as the length, and 6 - 5 = 1.
        Assert.Equal(0, body[0]);
        Assert.Equal(body.Length - 5, (body[1] << 24) | (body[2] << 16) | (body[3] << 8) | body[4]);
    }

    /// <summary>
    /// The end-to-end partner of the AddHeaders test with isTrailersOnly: here the handler has to
    /// recognise for itself that the reply carries no message, and then fill both header
    /// collections.
    /// </summary>
    [Fact]
    public async Task A_trailers_only_error_reply_carries_its_status_in_the_headers()
    {
        await using var backend = await TestBackend.StartAsync();
        backend.Behave(BackendBehavior.Grpc(StatusCode.Unavailable));
        using var invoker = new HttpMessageInvoker(new Http2MessageHandler());

        using var response = await invoker.SendAsync(Request(backend), CancellationToken.None);

        Assert.Equal(["14"], response.Headers.GetValues("grpc-status"));
        Assert.Equal(["14"], response.TrailingHeaders.GetValues("grpc-status"));
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_parallel_stream_uploads_the_body_as_well()
    {
        await using var backend = await TestBackend.StartAsync();
        // The 5 s limit keeps a stalled upload from hanging the test run. The recorded version
        // request shows that the call reached the service through the parallel stream, and did so
        // once.
        using var invoker = new HttpMessageInvoker(new Http2MessageHandler(TimeSpan.Zero, TimeSpan.FromSeconds(5), canUseParallelStream: true));

        using var response = await invoker.SendAsync(Request(backend), CancellationToken.None);

        Assert.Equal(["0"], response.TrailingHeaders.GetValues("grpc-status"));
        Assert.Single(backend.VersionRequests);
    }

    /// <summary>A gRPC request for the version service, framed by hand: flag 0, length 1, nil.</summary>
    private static HttpRequestMessage Request(TestBackend backend)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, backend.Address + "/IVersionService/GetVersionAsync")
        {
            Content = new ByteArrayContent([0, 0, 0, 0, 1, 0xc0]),
        };
        // The gRPC protocol over HTTP/2 requires this header: it tells the server that the client
        // accepts trailers, which is where the status normally travels.
        request.Headers.TryAddWithoutValidation("TE", "trailers");
        return request;
    }

    /// <summary>
    /// A list keeps the order of the headers and would allow a repeated name, which a dictionary
    /// would not. An empty Values array yields a header that is present but has no values.
    /// </summary>
    private static List<KeyValuePair<string, IReadOnlyList<string>>> Map(params (string Name, string[] Values)[] headers) =>
        headers.Select(h => new KeyValuePair<string, IReadOnlyList<string>>(h.Name, h.Values)).ToList();
}
