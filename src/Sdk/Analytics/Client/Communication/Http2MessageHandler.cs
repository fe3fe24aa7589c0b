using System.Net;
using Grpc.Core;

namespace Lumeno.Client.Communication.Connection;

/// <summary>
/// Carries each request of the gRPC channel as an HTTP/2 request of its own transport (also
/// without TLS, for a loopback back end), applies the connect and request time-outs, waits for the
/// whole response body and builds the response with the gRPC trailers where the channel looks for
/// them. HTTP failures with a status the channel should act on become gRPC status errors. The
/// body is read only up to the channel's receive limit (<see cref="MaxResponseBodyLength"/>): the
/// channel would refuse a larger message anyway, but only after the whole body sat in memory.
/// </summary>
public class Http2MessageHandler : HttpMessageHandler
{
    /// <summary>The channel's default receive limit for one message (4 MB), plus the 5-byte gRPC message header.</summary>
    public const int MaxResponseBodyLength = (4 * 1024 * 1024) + 5;

    private const string GrpcContentType = "application/grpc";
    private const int ReadChunk = 16 * 1024;

    private readonly TimeSpan _connectTimeout;
    private readonly TimeSpan _requestTimeout;
    private readonly bool _canUseParallelStream;
    private readonly Action<SocketsHttpHandler>? _configureTransport;
    private readonly Lazy<HttpMessageInvoker> _transport;
    private bool _isDisposed;

    public Http2MessageHandler()
        : this(TimeSpan.Zero, TimeSpan.Zero, false)
    {
    }

    public Http2MessageHandler(TimeSpan connectTimeout, TimeSpan requestTimeout, bool canUseParallelStream)
        : this(connectTimeout, requestTimeout, canUseParallelStream, null)
    {
    }

    /// <summary>Lets tests adjust the transport, for example to trust a certificate made for the test.</summary>
    internal Http2MessageHandler(TimeSpan connectTimeout, TimeSpan requestTimeout, bool canUseParallelStream, Action<SocketsHttpHandler>? configureTransport)
    {
        _connectTimeout = connectTimeout;
        _requestTimeout = requestTimeout;
        _canUseParallelStream = canUseParallelStream;
        _configureTransport = configureTransport;

        // Made at the first request, so that process-wide settings applied after the channel was
        // made still reach it; no connection is opened before then either.
        _transport = new Lazy<HttpMessageInvoker>(CreateTransport, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public TimeSpan ConnectTimeout => _connectTimeout;

    public TimeSpan RequestTimeout => _requestTimeout;

    public bool CanUseParallelStream => _canUseParallelStream;

    public static HttpMethod ConvertMethod(HttpMethod method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (method == HttpMethod.Get)
        {
            return HttpMethod.Get;
        }

        if (method == HttpMethod.Head)
        {
            return HttpMethod.Head;
        }

        if (method == HttpMethod.Post)
        {
            return HttpMethod.Post;
        }

        if (method == HttpMethod.Put)
        {
            return HttpMethod.Put;
        }

        if (method == HttpMethod.Delete)
        {
            return HttpMethod.Delete;
        }

        if (method == HttpMethod.Patch)
        {
            return HttpMethod.Patch;
        }

        if (method == HttpMethod.Options)
        {
            return HttpMethod.Options;
        }

        throw new ArgumentException("Unsupported HttpMethod: " + method.Method);
    }

    public static StatusCode ConvertStatusCode(HttpStatusCode statusCode) => (int)statusCode switch
    {
        401 => StatusCode.Unauthenticated,
        403 => StatusCode.PermissionDenied,
        404 => StatusCode.NotFound,
        429 => StatusCode.Unavailable,
        502 or 503 or 504 => StatusCode.Unavailable,
        _ => StatusCode.Unknown,
    };

    /// <summary>
    /// Adds every value of every header; a header with several values becomes several header fields
    /// of that name. The HTTP/2 client would join them into one, so they are joined with a marker
    /// that the connection's stream filter splits again (<see cref="HeaderFieldSplitter"/>).
    /// </summary>
    public static void AddHeaders(HttpRequestMessage clientRequest, System.Net.Http.Headers.HttpHeaders headers)
    {
        ArgumentNullException.ThrowIfNull(clientRequest);
        ArgumentNullException.ThrowIfNull(headers);
        foreach (var header in headers.NonValidated)
        {
            if (header.Value.Count > 1)
            {
                clientRequest.Headers.TryAddWithoutValidation(header.Key, string.Join(HeaderFieldSplitter.Separator, header.Value));
                continue;
            }

            foreach (var value in header.Value)
            {
                clientRequest.Headers.TryAddWithoutValidation(header.Key, value);
            }
        }
    }

    /// <summary>
    /// Sorts the transport's headers and trailers into <paramref name="response"/>: an empty or zero
    /// content-length is dropped, content-type goes to the content, grpc-status and grpc-message to the
    /// trailing headers, everything else to the response headers.
    /// </summary>
    public static void AddHeaders(HttpResponseMessage response, IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> headers) =>
        AddHeaders(response, headers, isTrailersOnly: false);

    /// <summary>
    /// As above; for a trailers-only reply (the status came with the headers, no message followed)
    /// grpc-status and grpc-message stay in the response headers as well. The channel reads a
    /// status there as a reply that never started, which it may still retry; found only in the
    /// trailing headers, it takes the call as committed and an Unavailable would not be retried.
    /// </summary>
    public static void AddHeaders(HttpResponseMessage response, IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> headers, bool isTrailersOnly)
    {
        ArgumentNullException.ThrowIfNull(response);
        ArgumentNullException.ThrowIfNull(headers);
        response.Content ??= new ByteArrayContent([]);
        foreach (var (name, values) in headers)
        {
            if (name.Equals("content-length", StringComparison.OrdinalIgnoreCase))
            {
                if (values is null || values.Count == 0 || values.Contains("0"))
                {
                    continue;
                }

                // The standard message types keep the length with the content.
                response.Content.Headers.TryAddWithoutValidation(name, values);
            }
            else if (name.Equals("content-type", StringComparison.OrdinalIgnoreCase))
            {
                response.Content.Headers.TryAddWithoutValidation(name, values);
            }
            else if (name.Equals("grpc-status", StringComparison.OrdinalIgnoreCase) || name.Equals("grpc-message", StringComparison.OrdinalIgnoreCase))
            {
                response.TrailingHeaders.TryAddWithoutValidation(name, values);
                if (isTrailersOnly)
                {
                    response.Headers.TryAddWithoutValidation(name, values);
                }
            }
            else
            {
                response.Headers.TryAddWithoutValidation(name, values);
            }
        }
    }

    protected void CheckDisposed()
    {
        if (_isDisposed)
        {
            throw new ObjectDisposedException(nameof(Http2MessageHandler));
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        CheckDisposed();
        cancellationToken.ThrowIfCancellationRequested();

        using var clientRequest = new HttpRequestMessage(ConvertMethod(request.Method), request.RequestUri)
        {
            Version = HttpVersion.Version20,
            VersionPolicy = HttpVersionPolicy.RequestVersionExact,
        };

        // The request time-out covers the whole exchange, the body of the reply included.
        using var timeout = _requestTimeout > TimeSpan.Zero ? CancellationTokenSource.CreateLinkedTokenSource(cancellationToken) : null;
        timeout?.CancelAfter(_requestTimeout);
        var token = timeout?.Token ?? cancellationToken;

        AddHeaders(clientRequest, request.Headers);
        clientRequest.Content = await CreateUploadAsync(request.Content, token).ConfigureAwait(false);
        clientRequest.Content.Headers.TryAddWithoutValidation("Content-Type", GrpcContentType);

        try
        {
            using var response = await _transport.Value.SendAsync(clientRequest, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException(
                    $"The back end answered with HTTP {(int)response.StatusCode} {response.ReasonPhrase}.",
                    null,
                    response.StatusCode);
            }

            var body = await ReadBoundedBodyAsync(response.Content, token).ConfigureAwait(false);
            return BuildResponse(request, response, body);
        }
        catch (HttpRequestException ex) when (ex.StatusCode is { } status && ConvertStatusCode(status) != StatusCode.Unknown)
        {
            throw new RpcException(new Status(ConvertStatusCode(status), string.Empty, ex));
        }
        catch (OperationCanceledException ex) when (timeout is not null && timeout.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"The request did not finish within {_requestTimeout.TotalMilliseconds} ms.", ex);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_isDisposed)
        {
            _isDisposed = true;
            if (_transport.IsValueCreated)
            {
                _transport.Value.Dispose();
            }
        }

        base.Dispose(disposing);
    }

    /// <summary>The whole body, or a ResourceExhausted status as the channel gives for a message past its limit.</summary>
    private static async Task<byte[]> ReadBoundedBodyAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength is > MaxResponseBodyLength)
        {
            throw TooLarge();
        }

        var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream();
            var chunk = new byte[ReadChunk];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > MaxResponseBodyLength)
                {
                    throw TooLarge();
                }

                body.Write(chunk, 0, read);
            }

            return body.ToArray();
        }
    }

    private static RpcException TooLarge() =>
        new(new Status(StatusCode.ResourceExhausted, $"The reply is larger than {MaxResponseBodyLength} bytes, the most a message may take."));

    private static HttpResponseMessage BuildResponse(HttpRequestMessage request, HttpResponseMessage response, byte[] body)
    {
        var message = new HttpResponseMessage(response.StatusCode)
        {
            Content = new ByteArrayContent(body),
            RequestMessage = request,
            ReasonPhrase = response.ReasonPhrase,
            Version = response.Version,
        };

        var isTrailersOnly = response.Headers.NonValidated.Contains("grpc-status");
        AddHeaders(message, CollectHeaders(response), isTrailersOnly);
        return message;
    }

    /// <summary>Headers, content headers and trailers of the transport's response as one map, in that order.</summary>
    private static List<KeyValuePair<string, IReadOnlyList<string>>> CollectHeaders(HttpResponseMessage response)
    {
        var map = new List<KeyValuePair<string, IReadOnlyList<string>>>();
        var index = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        void Collect(System.Net.Http.Headers.HttpHeaders headers)
        {
            foreach (var header in headers.NonValidated)
            {
                if (!index.TryGetValue(header.Key, out var values))
                {
                    values = [];
                    index.Add(header.Key, values);
                    map.Add(new KeyValuePair<string, IReadOnlyList<string>>(header.Key, values));
                }

                foreach (var value in header.Value)
                {
                    values.Add(value);
                }
            }
        }

        Collect(response.Headers);
        Collect(response.Content.Headers);
        Collect(response.TrailingHeaders);
        return map;
    }

    private async Task<HttpContent> CreateUploadAsync(HttpContent? content, CancellationToken cancellationToken)
    {
        if (content is null)
        {
            return new ByteArrayContent([]);
        }

        if (_canUseParallelStream)
        {
            // A stream that cannot seek has no known length; the body goes out as it is copied in.
            return new StreamContent(new HttpContentParallelStream(content));
        }

        return new StreamContent(await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false));
    }

    private HttpMessageInvoker CreateTransport()
    {
        var transport = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            PlaintextStreamFilter = static (context, _) => ValueTask.FromResult(
                context.NegotiatedHttpVersion == HttpVersion.Version20 ? new HeaderFieldSplittingStream(context.PlaintextStream) : context.PlaintextStream),
        };
        if (_connectTimeout > TimeSpan.Zero)
        {
            transport.ConnectTimeout = _connectTimeout;
        }

        if (Http2ClientSettings.MaxConnectionIdleTime is { } idle)
        {
            transport.PooledConnectionIdleTimeout = idle;
        }

        _configureTransport?.Invoke(transport);
        return new HttpMessageInvoker(transport, disposeHandler: true);
    }
}
