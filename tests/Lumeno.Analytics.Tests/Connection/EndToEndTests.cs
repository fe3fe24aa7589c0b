/*
 * Sends real gRPC calls from the client's service provider to a test back end and checks both
 * ends: what the back end received, and what the caller gets back or sees thrown. A test starts a
 * fixture, which holds the back end and the provider, scripts the back end's behaviour if needed,
 * creates a service client with an API key and calls it. The back end records calls per attempt,
 * so the retry tests count those records. Failures are expected as RpcException, except for a
 * reply that cannot be decoded.
 */
using System.Buffers;
using Grpc.Core;
using Grpc.Net.Client.Configuration;
using Lumeno.Analytics.Client;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Analytics.Tests.Backend;
using MessagePack;
using Xunit.Abstractions;

namespace Lumeno.Analytics.Tests.Connection;

/// <summary>
/// The output helper logs the status wherever a test does not pin it down completely, so a changed
/// failure can be read from the test log.
/// </summary>
public class EndToEndTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compared with the recorded path of each attempt, so the count includes retries.
    /// </summary>
    private const string ApplyBatchPath = "/IEventService/ApplyBatchAsync";

    private readonly EventSerializer _serializer = new();

    /// <summary>
    /// Runs without and with TLS; AssertCall expects HTTP/2 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ApplyBatchAsync_delivers_the_cached_bytes_with_both_headers(bool useTls)
    {
        await using var fixture = await ClientFixture.StartAsync(useTls);
        var batch = WireFixtures.TypicalBatch();
        var events = fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey);

        // The service takes a batch that is already serialized, as the cache stores it, and not
        // the batch object.
        var response = await events.ApplyBatchAsync(_serializer.Serialize(batch));

        Assert.Equal(TestBackend.ReplyTime, response.Timestamp);
        var received = Assert.Single(fixture.Backend.Batches);
        Assert.Equal(batch.BatchId, received.Key);
        // The received batch is a different object, so both are reduced to a plain form and
        // compared by content.
        Assert.Equal(WireFixtures.Plain(batch), WireFixtures.Plain(received.Value));
        AssertCall(Assert.Single(fixture.Backend.Calls), ApplyBatchPath);
    }

    /// <summary>
    /// Each method name must show up in its gRPC path. The calls are awaited one after another, so
    /// the recorded calls can be checked by index.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Transaction_and_version_methods_reach_their_paths(bool useTls)
    {
        await using var fixture = await ClientFixture.StartAsync(useTls);
        var store = fixture.Provider.CreateService<IStoreTransactionService>(ClientFixture.ApiKey);
        var version = fixture.Provider.CreateService<IVersionService>(ClientFixture.ApiKey);
        var transaction = new StoreTransactionDto(WireFixtures.TypicalBatch(1), "b", "p", "t", "pay", "r", "s", true, 1f, "EUR", 2f, "q", null, "a");

        var prepared = await store.PrepareTransactionAsync(transaction);
        var validated = await store.ValidateTransactionAsync(transaction);
        var backendVersion = await version.GetVersionAsync();

        Assert.True(prepared!.IsValid);
        Assert.True(validated!.IsValid);
        Assert.Equal(new Version(1, 2, 3, 4), backendVersion);
        Assert.Equal(["t", "t"], fixture.Backend.Transactions.Select(t => t.TransactionId));
        // 0xc0 is nil in MessagePack: a method without arguments still sends a body of that one
        // byte.
        Assert.Equal([0xc0], Assert.Single(fixture.Backend.VersionRequests));
        var calls = fixture.Backend.Calls.ToArray();
        AssertCall(calls[0], "/IStoreTransactionService/PrepareTransactionAsync");
        AssertCall(calls[1], "/IStoreTransactionService/ValidateTransactionAsync");
        AssertCall(calls[2], "/IVersionService/GetVersionAsync");
    }

    /// <summary>
    /// Sends a transaction full of nulls and zeros as well, so absent fields must survive the
    /// request while an absent reply comes back as null and not as an error.
    /// </summary>
    [Fact]
    public async Task An_absent_validation_reply_and_version_decode_as_absent()
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.ValidationReply = null;
        fixture.Backend.VersionReply = null;
        var transaction = new StoreTransactionDto(WireFixtures.TypicalBatch(1), null, null, null, null, null, null, false, 0, null, 0, null, null, null);

        Assert.Null(await fixture.Provider.CreateService<IStoreTransactionService>(ClientFixture.ApiKey).ValidateTransactionAsync(transaction));
        Assert.Null(await fixture.Provider.CreateService<IVersionService>(ClientFixture.ApiKey).GetVersionAsync());
    }

    /// <summary>
    /// The batch is framed twice: once by the caller's serializer and once more as the argument of
    /// the call. Reading it on the back end therefore takes two steps.
    /// </summary>
    [Fact]
    public async Task The_batch_request_is_a_frame_around_a_bin_of_the_batch_frame()
    {
        await using var fixture = await ClientFixture.StartAsync();
        var batchFrame = _serializer.Serialize(WireFixtures.TypicalBatch());

        await fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey).ApplyBatchAsync(batchFrame);

        var message = Assert.Single(fixture.Backend.EventRequests);
        var plain = Serialization.Frames.Parse(message).Plain;
        var bin = new MessagePackReader(plain);
        // The inner bytes must equal the caller's exactly, so the channel passes on the cached
        // batch without encoding it anew.
        Assert.Equal(batchFrame, bin.ReadBytes()!.Value.ToArray());
        // Nothing may follow the byte array inside the outer frame.
        Assert.True(bin.End);
    }

    /// <summary>
    /// The behaviour is set without a count and so applies to every attempt. 429 and 502 to 504
    /// turn into Unavailable and use up the three attempts; 401, 403 and 404 end the call after
    /// one.
    /// </summary>
    [Theory]
    [InlineData(401, StatusCode.Unauthenticated, 1)]
    [InlineData(403, StatusCode.PermissionDenied, 1)]
    [InlineData(404, StatusCode.NotFound, 1)]
    [InlineData(429, StatusCode.Unavailable, 3)]
    [InlineData(502, StatusCode.Unavailable, 3)]
    [InlineData(503, StatusCode.Unavailable, 3)]
    [InlineData(504, StatusCode.Unavailable, 3)]
    public async Task Http_statuses_become_grpc_statuses_and_only_unavailable_is_retried(int httpStatus, StatusCode expected, int attempts)
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(BackendBehavior.Http(httpStatus));

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        Assert.Equal(expected, error.StatusCode);
        Assert.Equal(attempts, fixture.Backend.CallCount(ApplyBatchPath));
        Assert.Empty(fixture.Backend.Batches);
    }

    /// <summary>
    /// These two have no gRPC status of their own in the client's mapping, so the HTTP error is
    /// handed on inside the RpcException, with its status code kept.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(402)]
    public async Task Other_http_statuses_reach_the_channel_as_the_http_error(int httpStatus)
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(BackendBehavior.Http(httpStatus));

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        output.WriteLine($"HTTP {httpStatus}: {error.Status}");
        // The gRPC status code is left open here; the log line above shows it.
        var httpError = Assert.IsType<HttpRequestException>(error.Status.DebugException);
        Assert.Equal(httpStatus, (int?)httpError.StatusCode);
    }

    [Fact]
    public async Task A_server_unavailable_status_is_attempted_three_times_with_backoff()
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(BackendBehavior.Grpc(StatusCode.Unavailable));

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        Assert.Equal(StatusCode.Unavailable, error.StatusCode);
        // Stopwatch ticks, converted to TimeSpan ticks below before the gaps are compared.
        var attempts = fixture.Backend.Calls.Where(c => c.Path == ApplyBatchPath).Select(c => c.ElapsedTicks).ToArray();
        Assert.Equal(3, attempts.Length);

        // The policy waits a random time up to 0.5 s, then up to 0.6 s (0.5 x 1.2), never past 2 s.
        var gaps = attempts.Zip(attempts.Skip(1), (a, b) => TimeSpan.FromTicks((b - a) * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency)).ToArray();
        output.WriteLine("gaps between attempts: " + string.Join(", ", gaps.Select(g => g.TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms")));
        // The backoff cap of 2 s plus 2 s of slack. There is no lower bound, because the random
        // wait can be close to zero.
        Assert.All(gaps, gap => Assert.True(gap < TimeSpan.FromSeconds(2) + TimeSpan.FromSeconds(2), $"gap {gap}"));
    }

    /// <summary>
    /// Two refusals use up two of the three attempts, and the last one succeeds. The caller sees a
    /// normal reply and the batch is recorded once.
    /// </summary>
    [Fact]
    public async Task A_call_that_meets_unavailable_twice_succeeds_on_the_third_attempt()
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(BackendBehavior.Grpc(StatusCode.Unavailable), times: 2);

        var response = await ApplyAsync(fixture);

        Assert.Equal(TestBackend.ReplyTime, response.Timestamp);
        Assert.Equal(3, fixture.Backend.CallCount(ApplyBatchPath));
        Assert.Single(fixture.Backend.Batches);
    }

    /// <summary>
    /// MaxAttempts includes the first try, so 2 means one retry. The other tests see three
    /// attempts, so a count of 2 shows that the policy in the settings is the one applied.
    /// </summary>
    [Fact]
    public async Task The_channel_retries_by_the_settings_policy()
    {
        var settings = ClientFixture.FastSettings();
        settings.RetryPolicy = new RetryPolicy
        {
            MaxAttempts = 2,
            InitialBackoff = TimeSpan.FromMilliseconds(10),
            MaxBackoff = TimeSpan.FromMilliseconds(10),
            BackoffMultiplier = 1,
            RetryableStatusCodes = { StatusCode.Unavailable },
        };
        // The settings go in when the fixture starts, with the policy already replaced.
        await using var fixture = await ClientFixture.StartAsync(settings: settings);
        fixture.Backend.Behave(BackendBehavior.Grpc(StatusCode.Unavailable));

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        Assert.Equal(StatusCode.Unavailable, error.StatusCode);
        Assert.Equal(2, fixture.Backend.CallCount(ApplyBatchPath));
    }

    /// <summary>
    /// These statuses are outside the policy's retryable ones. ResourceExhausted sent as a gRPC
    /// status ends the call at once, unlike HTTP 429, which becomes Unavailable and is retried.
    /// </summary>
    [Theory]
    [InlineData(StatusCode.PermissionDenied)]
    [InlineData(StatusCode.Internal)]
    [InlineData(StatusCode.ResourceExhausted)]
    public async Task Other_server_statuses_are_not_retried(StatusCode status)
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(BackendBehavior.Grpc(status));

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        Assert.Equal(status, error.StatusCode);
        Assert.Equal(1, fixture.Backend.CallCount(ApplyBatchPath));
    }

    /// <summary>
    /// The back end waits 3 s against a limit of 300 ms, so the client gives up first.
    /// </summary>
    [Fact]
    public async Task A_reply_past_the_request_time_out_fails_the_call()
    {
        await using var fixture = await ClientFixture.StartAsync(settings: ClientFixture.FastSettings(TimeSpan.FromMilliseconds(300)));
        fixture.Backend.Behave(new BackendBehavior { Delay = TimeSpan.FromSeconds(3) });

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        output.WriteLine($"time-out: {error.Status}");
        // The request time-out shows as a TimeoutException inside the status; a deadline, tested
        // further down, gives DeadlineExceeded instead.
        Assert.IsType<TimeoutException>(error.Status.DebugException);
        Assert.Empty(fixture.Backend.Batches);
    }

    [Fact]
    public async Task A_refused_connection_fails_as_unavailable()
    {
        await using var fixture = await ClientFixture.StartAsync();
        // Stopped after the fixture is up, so the provider holds a valid address at which nobody
        // listens any more.
        await fixture.Backend.StopListeningAsync();

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        output.WriteLine($"refused: {error.Status}");
        Assert.Equal(StatusCode.Unavailable, error.StatusCode);
    }

    /// <summary>
    /// The kind of RpcException is left open; what counts is that the call fails and no batch is
    /// recorded. The log shows the status and the number of attempts.
    /// </summary>
    [Fact]
    public async Task An_aborted_connection_fails_the_call()
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(new BackendBehavior { Abort = true });

        var error = await Assert.ThrowsAsync<RpcException>(() => ApplyAsync(fixture));

        output.WriteLine($"aborted: {error.Status}, attempts {fixture.Backend.CallCount(ApplyBatchPath)}");
        Assert.Empty(fixture.Backend.Batches);
    }

    [Fact]
    public async Task An_undecodable_reply_fails_with_the_decoders_error()
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(new BackendBehavior { UndecodableReply = true });

        // ThrowsAsync demands this exact type, so the decoder's exception must reach the caller
        // without being wrapped in an RpcException.
        var error = await Assert.ThrowsAsync<MessagePackSerializationException>(() => ApplyAsync(fixture));

        Assert.Equal("Failed to deserialize Response", error.Message);
    }

    /// <summary>
    /// The first client is called after the second was made from it, so headers shared between them
    /// would show up as "other-key" in both calls.
    /// </summary>
    [Fact]
    public async Task WithHeaders_makes_a_new_client_and_the_first_keeps_its_headers()
    {
        await using var fixture = await ClientFixture.StartAsync();
        var first = fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey);

        var second = first.WithHeaders(new Metadata { { "api-key", "other-key" }, { "version", PackageVersion.Current } });
        await first.ApplyBatchAsync(_serializer.Serialize(WireFixtures.TypicalBatch(1)));
        await second.ApplyBatchAsync(_serializer.Serialize(WireFixtures.TypicalBatch(1, seed: 2)));

        Assert.NotSame(first, second);
        Assert.Equal([ClientFixture.ApiKey, "other-key"], fixture.Backend.Calls.Select(c => c.ApiKey));
    }

    [Fact]
    public async Task WithCancellationToken_binds_the_calls_to_the_token()
    {
        await using var fixture = await ClientFixture.StartAsync();
        using var cancellation = new CancellationTokenSource();
        var events = fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey).WithCancellationToken(cancellation.Token);
        // Cancelled before the call starts, so the test does not depend on timing.
        await cancellation.CancelAsync();

        // The caller gets an RpcException with status Cancelled, not an
        // OperationCanceledException.
        var error = await Assert.ThrowsAsync<RpcException>(() => events.ApplyBatchAsync(_serializer.Serialize(WireFixtures.TypicalBatch(1))));

        Assert.Equal(StatusCode.Cancelled, error.StatusCode);
    }

    [Fact]
    public async Task A_past_deadline_ends_the_call_with_deadline_exceeded()
    {
        await using var fixture = await ClientFixture.StartAsync();
        fixture.Backend.Behave(new BackendBehavior { Delay = TimeSpan.FromSeconds(3) });
        // The deadline is a point in time, not a duration: the 200 ms run from here, and
        // serializing the batch uses some of them. The 3 s delay is far beyond it.
        var events = fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey).WithDeadline(DateTime.UtcNow.AddMilliseconds(200));

        var error = await Assert.ThrowsAsync<RpcException>(() => events.ApplyBatchAsync(_serializer.Serialize(WireFixtures.TypicalBatch(1))));

        Assert.Equal(StatusCode.DeadlineExceeded, error.StatusCode);
    }

    /// <summary>
    /// Creates a fresh client for each call and sends a small batch. The task is returned
    /// unawaited, so the caller's ThrowsAsync sees the failure.
    /// </summary>
    private Task<Response> ApplyAsync(ClientFixture fixture) =>
        fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey).ApplyBatchAsync(_serializer.Serialize(WireFixtures.TypicalBatch(1)));

    /// <summary>
    /// The version is written out as a literal, so a change of the version header has to be
    /// followed here and in the sender tests.
    /// </summary>
    private static void AssertCall(ReceivedCall call, string path)
    {
        Assert.Equal(path, call.Path);
        Assert.Equal(ClientFixture.ApiKey, call.ApiKey);
        Assert.Equal("0.4.5", call.Version);
        Assert.Equal("application/grpc", call.ContentType);
        Assert.Equal("HTTP/2", call.Protocol);
    }
}
