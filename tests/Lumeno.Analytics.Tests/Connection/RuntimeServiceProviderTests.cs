/*
 * Checks how RuntimeServiceProvider turns connection settings, a logger factory and an address
 * into serializer options, an HTTP handler and a channel. Many tests build an InspectableProvider,
 * whose base constructor does the work, and then read the outcome from the provider or from
 * process-wide state. That state (the composite resolver, the HTTP/2 idle time, the console log
 * back end and an environment variable) outlives a test, so tests that swap a value put it back in
 * a finally block. Resolver registration is not undone, so the tests about it must hold whichever
 * of them runs first.
 */
using Fenrook.Engine;
using Grpc.Core;
using Lumeno.Analytics.Client;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Shared.Common.Headers;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Analytics.Shared.Services.Generated;
using Lumeno.Analytics.Tests.Backend;
using Lumeno.Client.Communication.Connection;
using Lumeno.Client.Core.Logger;
using MessagePack;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Connection;

/// <summary>
/// xUnit by default runs the tests of one class one after another, so the tests here that swap
/// process-wide values do not overlap with each other. Moving one into another class would lose
/// that.
/// </summary>
public class RuntimeServiceProviderTests
{
    [Fact]
    public void Settings_hold_their_defaults()
    {
        var settings = new BackendConnectionSettings();

        Assert.True(settings.CanApplyGlobalConnectionSettings);
        Assert.True(settings.CanApplyStaticResolver);
        Assert.Equal(TimeSpan.FromMinutes(5), settings.MaxConnectionIdleTime);
        Assert.Equal(TimeSpan.FromSeconds(15), settings.RequestTimeout);
        Assert.Equal(TimeSpan.FromSeconds(10), settings.ConnectTimeout);
        // Read by gRPC's retry rules, three attempts are the first call plus two retries, with
        // backoff bounds of 0.5 s and 0.5 × 1.2 = 0.6 s, so the 2 s ceiling is not reached.
        Assert.Equal(3, settings.RetryPolicy.MaxAttempts);
        Assert.Equal(TimeSpan.FromSeconds(0.5), settings.RetryPolicy.InitialBackoff);
        Assert.Equal(TimeSpan.FromSeconds(2), settings.RetryPolicy.MaxBackoff);
        Assert.Equal(1.2, settings.RetryPolicy.BackoffMultiplier);
        Assert.Equal([StatusCode.Unavailable], settings.RetryPolicy.RetryableStatusCodes);
    }

    [Fact]
    public void The_default_retry_policy_is_one_shared_object()
    {
        // Assert.Same compares references, so a fresh policy for each settings object would fail
        // here even with equal values.
        Assert.Same(new BackendConnectionSettings().RetryPolicy, new BackendConnectionSettings().RetryPolicy);
    }

    [Fact]
    public void A_provider_without_settings_uses_the_defaults_for_its_handler()
    {
        using var provider = new InspectableProvider(null);

        using var handler = provider.MakeHandler();

        Assert.Equal(TimeSpan.FromSeconds(10), handler.ConnectTimeout);
        Assert.Equal(TimeSpan.FromSeconds(15), handler.RequestTimeout);
        Assert.False(handler.CanUseParallelStream);
        Assert.Equal(3, provider.Settings.RetryPolicy.MaxAttempts);
    }

    [Fact]
    public void Header_names_and_version_are_fixed()
    {
        // The literals are spelled out rather than taken from the constants, so a changed constant
        // fails here before it reaches the wire.
        Assert.Equal("api-key", HeaderName.ApiKey);
        Assert.Equal("version", HeaderName.Version);
        Assert.Equal("0.4.5", PackageVersion.Current);
    }

    [Fact]
    public void Providers_register_the_wire_resolvers_once_for_the_process()
    {
        using var first = new InspectableProvider(null);
        using var second = new InspectableProvider(null);

        // A second registration would throw: the composite is frozen by the first lookup below.
        Assert.NotNull(first.SerializerOptions.Resolver.GetFormatter<EventBatchDto>());
        using var third = new InspectableProvider(null);

        Assert.True(RuntimeServiceProvider.IsResolverRegistered);
        // The comparison is by sequence, so a resolver that is missing, doubled or out of order
        // fails it.
        Assert.Equal(EventResolver.AllResolvers, ProcessCompositeResolver.Instance.Resolvers);
        Assert.True(RpcClientInitializer.IsRegistered);
    }

    [Fact]
    public void A_provider_that_may_not_apply_the_static_resolver_leaves_it_alone()
    {
        // Another test may already have registered the resolvers in this process, so the state
        // found here is the baseline, not an assumed false.
        var wasRegistered = RuntimeServiceProvider.IsResolverRegistered;
        var before = ProcessCompositeResolver.Instance.Resolvers;

        using var provider = new InspectableProvider(new BackendConnectionSettings { CanApplyStaticResolver = false });

        Assert.Equal(wasRegistered, RuntimeServiceProvider.IsResolverRegistered);
        // The reference must be unchanged: a new list with equal contents would still mean that
        // the constructor had touched the composite.
        Assert.Same(before, ProcessCompositeResolver.Instance.Resolvers);
    }

    [Fact]
    public void Serializer_options_frame_with_the_composite_resolver()
    {
        using var provider = new InspectableProvider(null);

        Assert.Same(ProcessCompositeResolver.Instance, provider.SerializerOptions.Resolver);
        Assert.Equal(MessagePackCompression.Lz4BlockArray, provider.SerializerOptions.Compression);
        Assert.Equal(64, provider.SerializerOptions.CompressionMinLength);
    }

    [Fact]
    public void The_process_wide_idle_time_is_set_only_when_allowed()
    {
        var previous = Http2ClientSettings.MaxConnectionIdleTime;
        try
        {
            // A marker that differs from both the five-minute default and the seven minutes used
            // below, so an unwanted write by the constructor shows up.
            Http2ClientSettings.MaxConnectionIdleTime = TimeSpan.FromSeconds(42);
            using (new InspectableProvider(new BackendConnectionSettings { CanApplyGlobalConnectionSettings = false }))
            {
                Assert.Equal(TimeSpan.FromSeconds(42), Http2ClientSettings.MaxConnectionIdleTime);
            }

            // CanApplyGlobalConnectionSettings keeps its default of true here, so the constructor
            // copies the seven minutes into the static setting.
            using (new InspectableProvider(new BackendConnectionSettings { MaxConnectionIdleTime = TimeSpan.FromMinutes(7) }))
            {
                Assert.Equal(TimeSpan.FromMinutes(7), Http2ClientSettings.MaxConnectionIdleTime);
                Assert.True(Http2ClientSettings.IsSetUp);
            }
        }
        finally
        {
            Http2ClientSettings.MaxConnectionIdleTime = previous;
        }
    }

    [Fact]
    public void The_channel_gets_the_logger_factory_only_with_detailed_logs()
    {
        // The two providers differ only in log level, so the level alone decides the outcome.
        // Warning and Debug are pinned; the levels between and beyond them are not.
        using var quiet = new InspectableProvider(null, new EngineLoggerFactory(LogLevel.Warning));
        using var detailed = new InspectableProvider(null, new EngineLoggerFactory(LogLevel.Debug));

        Assert.False(quiet.ChannelHasLoggerFactory);
        Assert.True(detailed.ChannelHasLoggerFactory);
    }

    [Fact]
    public void The_address_comes_from_the_environment_setting()
    {
        var previous = Environment.GetEnvironmentVariable("LUMENO_ANALYTICS_ADDRESS");
        try
        {
            // Set before the provider is built. This constructor is given no address, so the value
            // asserted below can only have come from the environment.
            Environment.SetEnvironmentVariable("LUMENO_ANALYTICS_ADDRESS", "https://127.0.0.1:9");
            using var provider = new RuntimeServiceProvider(null, new EngineLoggerFactory(LogLevel.Warning));

            Assert.Equal("https://127.0.0.1:9", provider.Address);
        }
        finally
        {
            // A null previous value deletes the variable, so a machine that never had it ends as
            // it began.
            Environment.SetEnvironmentVariable("LUMENO_ANALYTICS_ADDRESS", previous);
        }
    }

    [Fact]
    public async Task Without_an_address_the_provider_is_made_logs_an_error_and_calls_fail()
    {
        var log = new CapturingLogBackend();
        var previousLog = ConsoleLog.Backend;
        // Capture has to start before the provider is built, or an error logged during
        // construction would be missed.
        ConsoleLog.Backend = log;
        try
        {
            using var provider = new RuntimeServiceProvider(
                null,
                new EngineLoggerFactory(LogLevel.Warning),
                string.Empty,
                null);

            // Construction must succeed even though the address is missing; the failure reaches
            // the caller only here, as an RpcException from the call.
            var error = await Assert.ThrowsAsync<RpcException>(
                () => provider.CreateService<IVersionService>(ClientFixture.ApiKey).GetVersionAsync());

            Assert.Contains(log.Lines(LogSink.Error), line => line.StartsWith("[RuntimeServiceProvider] The analytics back-end address is not configured", StringComparison.Ordinal));
            Assert.NotEqual(StatusCode.OK, error.StatusCode);
        }
        finally
        {
            ConsoleLog.Backend = previousLog;
        }
    }

    [Fact]
    public async Task No_log_line_shows_the_api_key_even_with_detailed_logs()
    {
        var log = new CapturingLogBackend();
        var previousLog = ConsoleLog.Backend;
        ConsoleLog.Backend = log;
        try
        {
            // Trace lets the most log lines through, which gives the searches below the widest
            // text to look in.
            await using (var fixture = await ClientFixture.StartAsync(loggerFactory: new EngineLoggerFactory(LogLevel.Trace)))
            {
                var events = fixture.Provider.CreateService<IEventService>(ClientFixture.ApiKey);
                await events.ApplyBatchAsync(new EventSerializer().Serialize(WireFixtures.TypicalBatch(1)));
                // After one successful call come a gRPC failure and a bare HTTP 401, because
                // success and each kind of failure can log different text.
                fixture.Backend.Behave(BackendBehavior.Grpc(StatusCode.Unavailable));
                await Assert.ThrowsAsync<RpcException>(() => events.ApplyBatchAsync(new EventSerializer().Serialize(WireFixtures.TypicalBatch(1))));
                fixture.Backend.Behave(BackendBehavior.Http(401));
                await Assert.ThrowsAsync<RpcException>(() => events.ApplyBatchAsync(new EventSerializer().Serialize(WireFixtures.TypicalBatch(1))));
            }

            // Read after the fixture is disposed, so lines written during shutdown are searched
            // too.
            var entries = log.Entries;
            // With an empty log both searches below would pass without checking anything.
            Assert.NotEmpty(entries);
            Assert.DoesNotContain(entries, e => e.Message.Contains(ClientFixture.ApiKey, StringComparison.Ordinal));
            // Exception text is kept apart from the message, so it needs its own search. For an
            // entry without an exception the expression is null, which does not equal true, so the
            // entry passes.
            Assert.DoesNotContain(entries, e => e.Exception?.ToString().Contains(ClientFixture.ApiKey, StringComparison.Ordinal) == true);
        }
        finally
        {
            ConsoleLog.Backend = previousLog;
        }
    }

    /// <summary>Reaches the provider's protected parts, on an address nothing listens on.</summary>
    private sealed class InspectableProvider(BackendConnectionSettings? settings, EngineLoggerFactory? loggerFactory = null)
        : RuntimeServiceProvider(settings, loggerFactory ?? new EngineLoggerFactory(LogLevel.Warning), "http://127.0.0.1:9", null)
    {
        public bool ChannelHasLoggerFactory => ChannelLoggerFactory is not null;

        /// <summary>
        /// The calling test disposes the handler it gets.
        /// </summary>
        public Http2MessageHandler MakeHandler() => CreateHttpHandler();
    }
}
