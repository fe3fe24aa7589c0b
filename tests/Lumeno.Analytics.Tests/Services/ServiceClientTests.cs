/*
 * Tests the gRPC service clients without a network, by what they hand to the call invoker and what
 * they make of its reply. RecordingInvoker stores each request's bytes and method path and answers
 * with the reply given to its constructor; RecordingFilter notes what a client filter sees and
 * when. A call test builds a client over the invoker, awaits a call, then inspects the recorded
 * bytes or the decoded response. Further tests cover the copying operations, client registration
 * and a request that cannot be encoded.
 */
using Grpc.Core;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Analytics.Shared.Services.Generated;
using Lumeno.Analytics.Shared.Services.Rpc;
using Lumeno.Analytics.Tests.Serialization;
using MessagePack;

namespace Lumeno.Analytics.Tests.Services;

public class ServiceClientTests
{
    /// <summary>
    /// One shared instance, which the copying test relies on when it compares SerializerOptions by
    /// reference.
    /// </summary>
    private static readonly MessagePackSerializerOptions Options = new EventSerializer().Options;

    [Fact]
    public async Task ApplyBatchAsync_frames_a_bin_holding_the_batch_bytes()
    {
        // A one-element array with a timestamp 32 (d6 ff): 0x65920080 is 1,704,067,200 seconds,
        // the start of 2024 in UTC.
        var invoker = new RecordingInvoker(Hex.Bytes("91 d6 ff 65 92 00 80"));
        // 300 is past 255, so the bin header takes its two-byte length form, c5 01 2c. The cast
        // wraps, so element 256 is 0 again.
        var batchFrame = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();

        await new EventServiceClient(invoker, Options, null).ApplyBatchAsync(batchFrame);

        var parsed = Frames.Parse(invoker.Requests.Single());
        Assert.Single(parsed.Lengths);
        // The batch bytes are an opaque argument: they go into a bin, and that bin is what gets
        // framed, whatever the bytes contain.
        Assert.Equal([0xc5, 0x01, 0x2c, .. batchFrame], parsed.Plain);
        Assert.Equal("/IEventService/ApplyBatchAsync", invoker.Methods.Single());
    }

    [Fact]
    public async Task An_unframed_eleven_byte_response_is_decoded()
    {
        // d7 ff is a timestamp 64, whose top 30 bits are nanoseconds: 0x77359400 / 4 =
        // 500,000,000, half a second. The remaining bits hold the seconds of the start of 2024.
        var invoker = new RecordingInvoker(Hex.Bytes("91 d7 ff 77 35 94 00 65 92 00 80"));

        var response = await new EventServiceClient(invoker, Options, null).ApplyBatchAsync([1, 2, 3]);

        Assert.Equal(WireFixtures.NewYear2024.AddMilliseconds(500), response.Timestamp);
    }

    [Fact]
    public async Task GetVersionAsync_sends_one_nil_byte_and_reads_a_dotted_version()
    {
        var invoker = new RecordingInvoker(Hex.Bytes("a7 31 2e 32 2e 33 2e 34"));

        var version = await new VersionServiceClient(invoker, Options, null).GetVersionAsync();

        // A call without arguments still sends a body, the nil byte c0, which is too short to be
        // framed.
        Assert.Equal([0xc0], invoker.Requests.Single());
        Assert.Equal(new Version(1, 2, 3, 4), version);
        Assert.Equal("/IVersionService/GetVersionAsync", invoker.Methods.Single());
    }

    [Fact]
    public async Task Transaction_calls_send_the_record_framed_and_use_their_own_paths()
    {
        // The same reply serves both calls, as the invoker does not look at the method.
        var invoker = new RecordingInvoker(WireFixtures.Plain(new ValidationResponse(WireFixtures.NewYear2024, null, false)));
        var client = new StoreTransactionServiceClient(invoker, Options, null);
        var transaction = new StoreTransactionDto(WireFixtures.TypicalBatch(1), "b", "p", "t", null, null, null, false, 1f, "EUR", 1f, null, null, null);

        var prepared = await client.PrepareTransactionAsync(transaction);
        await client.ValidateTransactionAsync(transaction);

        Assert.False(prepared!.IsValid);
        Assert.Equal(["/IStoreTransactionService/PrepareTransactionAsync", "/IStoreTransactionService/ValidateTransactionAsync"], invoker.Methods);
        Assert.Equal("t", new EventSerializer().Deserialize<StoreTransactionDto>(invoker.Requests[0])!.TransactionId);
        // 0x92 marks a one-block frame: the lengths extension and one block.
        Assert.Equal(0x92, invoker.Requests[0][0]);
    }

    [Fact]
    public async Task Filters_see_the_path_without_its_slash_and_run_before_the_call()
    {
        var invoker = new RecordingInvoker(Hex.Bytes("91 d6 ff 65 92 00 80"));
        // The delegate reads the count when the filter runs, not here, so it can show whether
        // anything had been sent by then.
        var filter = new RecordingFilter(() => invoker.Requests.Count);

        await new EventServiceClient(invoker, Options, [filter]).ApplyBatchAsync([1]);

        Assert.Equal("IEventService/ApplyBatchAsync", filter.Seen.Single().MethodPath);
        Assert.Equal(typeof(Response), filter.Seen.Single().ResponseType);
        Assert.Equal(0, filter.RequestsSentBeforeNext);
        Assert.Single(invoker.Requests);
    }

    [Fact]
    public void Copying_operations_leave_the_original_client_as_it_was()
    {
        // The empty reply is never read, since this test makes no call.
        var invoker = new RecordingInvoker([]);
        var original = new EventServiceClient(invoker, Options, null);
        var headers = new Metadata { { "api-key", "k" } };
        using var cancellation = new CancellationTokenSource();
        var deadline = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        // Each step down to withHost starts from the previous copy, so settings must add up along
        // the chain. The casts also require a copy to keep its concrete class.
        var withHeaders = (EventServiceClient)original.WithHeaders(headers);
        var withToken = (EventServiceClient)withHeaders.WithCancellationToken(cancellation.Token);
        var withDeadline = (EventServiceClient)withToken.WithDeadline(deadline);
        var withHost = (EventServiceClient)withDeadline.WithHost("backend.test");
        var withOptions = (EventServiceClient)original.WithOptions(new CallOptions(deadline: deadline));
        var clone = (EventServiceClient)withHost.Clone();

        Assert.Null(original.Options.Headers);
        Assert.Same(headers, withHeaders.Options.Headers);
        Assert.Equal(cancellation.Token, withToken.Options.CancellationToken);
        Assert.Same(headers, withToken.Options.Headers);
        Assert.Equal(deadline, withDeadline.Options.Deadline);
        Assert.Equal("backend.test", withHost.Host);
        // WithHost was called on withDeadline, so a null host here shows that it changed a copy
        // and not its source.
        Assert.Null(withDeadline.Host);
        Assert.Equal(deadline, withOptions.Options.Deadline);
        Assert.NotSame(withHost, clone);
        Assert.Equal("backend.test", clone.Host);
        // The clone must carry what the whole chain set, with the headers and the invoker shared
        // by reference and not duplicated.
        Assert.Same(headers, clone.Options.Headers);
        Assert.Same(invoker, clone.CallInvoker);
        Assert.Same(Options, clone.SerializerOptions);
    }

    /// <summary>
    /// Registration is static and outlasts the test, so the first call here may already be a
    /// repeat. A repeated call must neither throw nor undo the registration.
    /// </summary>
    [Fact]
    public void Registration_happens_once_and_makes_the_clients_of_each_interface()
    {
        RpcClientInitializer.Register();
        RpcClientInitializer.Register();
        var invoker = new RecordingInvoker([]);

        Assert.True(RpcClientInitializer.IsRegistered);
        Assert.IsType<EventServiceClient>(RpcClientRegistry<IEventService>.Create(invoker, Options));
        Assert.IsType<StoreTransactionServiceClient>(RpcClientRegistry<IStoreTransactionService>.Create(invoker, Options));
        Assert.IsType<VersionServiceClient>(RpcClientRegistry<IVersionService>.Create(invoker, Options));
    }

    [Fact]
    public async Task A_request_that_cannot_be_encoded_fails_before_anything_is_sent()
    {
        var invoker = new RecordingInvoker([]);
        // BuiltinResolver has no formatter for StoreTransactionDto, so encoding fails on the
        // request itself, before the invoker is reached.
        var options = MessagePackSerializerOptions.Standard.WithResolver(MessagePack.Resolvers.BuiltinResolver.Instance);
        var client = new StoreTransactionServiceClient(invoker, options, null);

        await Assert.ThrowsAnyAsync<MessagePackSerializationException>(
            () => client.PrepareTransactionAsync(new StoreTransactionDto(default, null, null, null, null, null, null, false, 0, null, 0, null, null, null)));

        Assert.Empty(invoker.Requests);
    }

    /// <summary>Answers every unary call with a fixed reply and keeps what was sent.</summary>
    private sealed class RecordingInvoker(byte[] reply) : CallInvoker
    {
        public List<byte[]> Requests { get; } = [];

        public List<string> Methods { get; } = [];

        /// <summary>
        /// TRequest and TResponse are open here, so the casts go through object. They succeed only
        /// while the clients exchange raw byte arrays; another type would throw
        /// InvalidCastException.
        /// </summary>
        public override AsyncUnaryCall<TResponse> AsyncUnaryCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request)
        {
            Requests.Add((byte[])(object)request);
            Methods.Add(method.FullName);
            // The tasks are already completed, so awaiting the call does not wait; the status is
            // OK, and headers and trailers are empty.
            return new AsyncUnaryCall<TResponse>(
                Task.FromResult((TResponse)(object)reply),
                Task.FromResult(new Metadata()),
                () => Status.DefaultSuccess,
                () => [],
                () => { });
        }

        /// <summary>
        /// The other call kinds throw, so a client that stops using asynchronous unary calls fails
        /// at once with a clear cause.
        /// </summary>
        public override TResponse BlockingUnaryCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request) =>
            throw new NotSupportedException();

        public override AsyncServerStreamingCall<TResponse> AsyncServerStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request) =>
            throw new NotSupportedException();

        public override AsyncClientStreamingCall<TRequest, TResponse> AsyncClientStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options) =>
            throw new NotSupportedException();

        public override AsyncDuplexStreamingCall<TRequest, TResponse> AsyncDuplexStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options) =>
            throw new NotSupportedException();
    }

    private sealed class RecordingFilter(Func<int> requestsSent) : IClientFilter
    {
        public List<RequestContext> Seen { get; } = [];

        /// <summary>
        /// Stays -1 until the filter runs, so 0 can only mean that it ran and nothing had been
        /// sent.
        /// </summary>
        public int RequestsSentBeforeNext { get; private set; } = -1;

        public async ValueTask<ResponseContext> SendAsync(RequestContext context, Func<RequestContext, ValueTask<ResponseContext>> next)
        {
            Seen.Add(context);
            // Must come before next, which leads to the invoker; read afterwards, the count would
            // already include this request.
            RequestsSentBeforeNext = requestsSent();
            return await next(context);
        }
    }
}
