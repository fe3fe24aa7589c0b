using Grpc.Core;
using Grpc.Net.Client;
using Grpc.Net.Client.Configuration;
using Lumeno.Analytics.Shared.Common.Headers;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Analytics.Shared.Services.Generated;
using Lumeno.Analytics.Shared.Services.Rpc;
using Lumeno.Client.Communication.Connection;
using Lumeno.Client.Core.Logger;
using MessagePack;
using MelLoggerFactory = Microsoft.Extensions.Logging.ILoggerFactory;

namespace Lumeno.Analytics.Client.Connection;

/// <summary>
/// Owns the gRPC channel to the back end over <see cref="Http2MessageHandler"/> and makes the
/// remote-service clients, each carrying the "api-key" and "version" call headers. The channel is
/// not contacted before the first call.
/// </summary>
public class RuntimeServiceProvider : IDisposable
{
    private const int DebugLevel = 1;

    private static bool _isResolverRegistered;

    private readonly MessagePackSerializerOptions _serializerOptions;
    private readonly GrpcChannel _channel;
    private readonly BackendConnectionSettings _settings;
    private readonly ICategoryLogger? _logger;
    private readonly Action<SocketsHttpHandler>? _configureTransport;

    public RuntimeServiceProvider(BackendConnectionSettings? settings, ILoggerFactory? loggerFactory)
        : this(settings, loggerFactory, BackendAddress.Read(), null)
    {
    }

    /// <summary>Lets tests point a provider at their own back end and adjust its transport.</summary>
    internal RuntimeServiceProvider(
        BackendConnectionSettings? settings,
        ILoggerFactory? loggerFactory,
        string address,
        Action<SocketsHttpHandler>? configureTransport)
    {
        _settings = settings ?? new BackendConnectionSettings();
        _logger = loggerFactory?.CreateLogger(typeof(RuntimeServiceProvider).FullName!);
        _configureTransport = configureTransport;
        Address = address;
        if (string.IsNullOrWhiteSpace(Address))
        {
            // Missing configuration must not stop the game: calls fail and batches stay cached.
            _logger?.LogError(
                "The analytics back-end address is not configured (" + BackendAddress.EnvironmentVariable
                + " or the build property " + BackendAddress.BuildMetadataKey + "); remote calls will fail.");
            Address = BackendAddress.Unconfigured;
        }

        _serializerOptions = CreateSerializerOptions();
        _channel = CreateChannel(loggerFactory);
        RegisterResolvers();
        ConfigureConnection();
    }

    /// <summary>True once a provider of this process registered the resolvers, or when someone else already froze the composite.</summary>
    public static bool IsResolverRegistered => _isResolverRegistered || ProcessCompositeResolver.Instance.IsFrozen;

    /// <summary>The back end's base address, from the settings of this build.</summary>
    public string Address { get; }

    public BackendConnectionSettings Settings => _settings;

    public MessagePackSerializerOptions SerializerOptions => _serializerOptions;

    protected virtual bool CanUseParallelStream => false;

    /// <summary>The factory the channel logs through; none unless detailed logs are on.</summary>
    internal MelLoggerFactory? ChannelLoggerFactory { get; private set; }

    /// <summary>A new client of <typeparamref name="TService"/> on this provider's channel; every call carries both headers.</summary>
    public TService CreateService<TService>(string apiKey, MessagePackSerializerOptions? serializerOptions = null)
        where TService : IRpcService<TService>
    {
        var headers = new Metadata
        {
            { HeaderName.ApiKey, apiKey },
            { HeaderName.Version, PackageVersion.Current },
        };
        var invoker = _channel.CreateCallInvoker();
        var client = RpcClientRegistry<TService>.Create(invoker, serializerOptions ?? _serializerOptions, []);
        return client.WithHeaders(headers);
    }

    public virtual void Dispose()
    {
        _channel.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static MessagePackSerializerOptions CreateSerializerOptions() =>
        MessagePackSerializerOptions.Standard
            .WithResolver(ProcessCompositeResolver.Instance)
            .WithCompression(MessagePackCompression.Lz4BlockArray);

    protected virtual IFormatterResolver[] GetResolvers() => [.. EventResolver.AllResolvers];

    protected Http2MessageHandler CreateHttpHandler() =>
        new(_settings.ConnectTimeout, _settings.RequestTimeout, CanUseParallelStream, _configureTransport);

    protected GrpcChannel CreateChannel(ILoggerFactory? loggerFactory)
    {
        var methodConfig = new MethodConfig
        {
            Names = { MethodName.Default },
            RetryPolicy = _settings.RetryPolicy,
        };
        ChannelLoggerFactory = loggerFactory is not null && _logger is not null && _logger.IsEnabled(DebugLevel)
            ? (MelLoggerFactory)loggerFactory
            : null;
        var options = new GrpcChannelOptions
        {
            HttpHandler = CreateHttpHandler(),
            ServiceConfig = new ServiceConfig { MethodConfigs = { methodConfig } },
            LoggerFactory = ChannelLoggerFactory,
        };
        return GrpcChannel.ForAddress(Address, options);
    }

    protected void RegisterResolvers()
    {
        RpcClientInitializer.Register();
        if (IsResolverRegistered || !_settings.CanApplyStaticResolver)
        {
            return;
        }

        ProcessCompositeResolver.Instance.Register(GetResolvers());
        _isResolverRegistered = true;
    }

    protected void ConfigureConnection()
    {
        if (!_settings.CanApplyGlobalConnectionSettings)
        {
            return;
        }

        Http2ClientSettings.MaxConnectionIdleTime = _settings.MaxConnectionIdleTime;
        Http2ClientSettings.Setup();
    }
}
