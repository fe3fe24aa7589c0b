/*
 * Puts one process-wide object in front of the event processor and the store transaction
 * validator. The Create overloads fill in defaults, such as settings from an API key or a logger
 * factory from a flag, and meet in the internal one, which returns the active instance if there is
 * one and otherwise builds and records a new one. Events, user properties and background work are
 * then forwarded to the processor. Dispose releases what the instance holds and empties the static
 * slot, so a later Create builds afresh.
 */
using System.Runtime.CompilerServices;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Client.StoreTransactions;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;
using ILoggerFactory = Lumeno.Client.Core.Logger.ILoggerFactory;

namespace Lumeno.Analytics.Client;

/// <summary>
/// The one entry point of the analytics client: made once per process with <c>Create</c> on the
/// engine's main thread, then handed events and user properties. Everything behind it belongs to
/// the event processor it owns.
/// </summary>
public class LumenoAnalyticsProvider : IDisposable
{
    /// <summary>
    /// Set by Create after a successful construction and emptied by Dispose. No lock guards it, so
    /// both have to run on the same thread.
    /// </summary>
    private static LumenoAnalyticsProvider? _activeInstance;

    private readonly ILoggerFactory _loggerFactory;
    private readonly ICategoryLogger _logger;
    private readonly EventProcessor _processor;
    private bool _isDisposed;

    private LumenoAnalyticsProvider(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        string userId,
        string userPseudoId,
        ILoggerFactory loggerFactory,
        ClientEnvironment? environment)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _loggerFactory = loggerFactory;
        _logger = loggerFactory.CreateLogger<LumenoAnalyticsProvider>();
        // The public overloads end up passing null here, which selects the running engine.
        environment ??= ClientEnvironment.FromCurrentEngine();
        _processor = new EventProcessor(settings, connectionSettings, userId, userPseudoId, loggerFactory, environment);
        try
        {
            // The validator takes the processor, so the processor has to exist first.
            // CreateConnection is handed over as a delegate, which leaves the call to the
            // validator.
            TransactionValidator = new StoreTransactionValidator(settings, connectionSettings, _processor, loggerFactory, environment.CreateConnection);
        }
        catch
        {
            // A constructor that throws gives its caller nothing to dispose, so the processor made
            // above must be released here.
            _processor.Dispose();
            throw;
        }
    }

    public StoreTransactionValidator TransactionValidator { get; }

    public IAnalyticsSessionTracker SessionTracker => _processor.SessionTracker;

    internal EventProcessor Processor => _processor;

    internal static LumenoAnalyticsProvider? ActiveInstance => _activeInstance;

    public static LumenoAnalyticsProvider Create(string apiKey, string userId, string userPseudoId, ILoggerFactory loggerFactory) =>
        Create(new EventProcessorSettings(apiKey), null, userId, userPseudoId, loggerFactory);

    public static LumenoAnalyticsProvider Create(EventProcessorSettings settings, string userId, string userPseudoId, ILoggerFactory loggerFactory) =>
        Create(settings, null, userId, userPseudoId, loggerFactory);

    public static LumenoAnalyticsProvider Create(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        string userId,
        string userPseudoId,
        ILoggerFactory loggerFactory) =>
        Create(settings, connectionSettings, userId, userPseudoId, loggerFactory, null);

    public static LumenoAnalyticsProvider Create(string apiKey, string userId, string userPseudoId, bool canDetailedLogs) =>
        Create(new EventProcessorSettings(apiKey), userId, userPseudoId, canDetailedLogs);

    public static LumenoAnalyticsProvider Create(EventProcessorSettings settings, string userId, string userPseudoId, bool canDetailedLogs) =>
        Create(settings, null, userId, userPseudoId, CreateLoggerFactory(canDetailedLogs));

    public static LumenoAnalyticsProvider Create(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        string userId,
        string userPseudoId,
        bool canDetailedLogs) =>
        Create(settings, connectionSettings, userId, userPseudoId, CreateLoggerFactory(canDetailedLogs));

    /// <summary>The common step, with the outside services given (tests) or taken from the running engine.</summary>
    internal static LumenoAnalyticsProvider Create(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        string userId,
        string userPseudoId,
        ILoggerFactory loggerFactory,
        ClientEnvironment? environment)
    {
        // While an instance is active the arguments are ignored: Create with key "a" and then with
        // key "b" returns the first object, still on "a". Dispose it first to change settings.
        if (_activeInstance is { } active)
        {
            return active;
        }

        var made = new LumenoAnalyticsProvider(settings, connectionSettings, userId, userPseudoId, loggerFactory, environment);
        // Recorded only once the constructor has returned, so a failed construction leaves the
        // slot empty and Create can be tried again.
        _activeInstance = made;
        return made;
    }

    /// <summary>
    /// Without the priority, SendEvent("x") would fit both overloads equally and not compile; it
    /// now binds to this one. A list argument does not convert to a dictionary and still reaches
    /// the other overload.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SendEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => _processor.AddEvent(name, parameters);

    public void SendEvent(string name, IReadOnlyList<EventParameter>? parameters = null) => _processor.AddEventInternal(name, parameters, false);

    public void SetUserProperty(string name, object? value) => _processor.UserProperties.Set(name, value);

    public void RemoveUserProperty(string name) => _processor.UserProperties.Remove(name);

    public void ClearUserProperties() => _processor.UserProperties.Clear();

    public void SetUserId(string userId, string userPseudoId) => _processor.SetUserId(userId, userPseudoId);

    /// <summary>
    /// Switches on both flushing and sending; each can also be switched alone through the methods
    /// below.
    /// </summary>
    public void StartBackgroundTasks()
    {
        _processor.StartBackgroundFlush();
        StartBackgroundSender();
    }

    public void StopBackgroundTasks()
    {
        _processor.StopBackgroundFlush();
        StopBackgroundSender();
    }

    /// <summary>
    /// Uses the same processor call as StartBackgroundTasks, so this pair also controls the
    /// flushing started there and leaves the sender as it is.
    /// </summary>
    public void StartBackgroundSerialization() => _processor.StartBackgroundFlush();

    public void StopBackgroundSerialization() => _processor.StopBackgroundFlush();

    public void StartBackgroundSender() => _processor.Sender.StartBackgroundSend();

    public void StopBackgroundSender() => _processor.Sender.StopBackgroundSend();

    public virtual void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        // Set before the releases below, so that a repeated call returns at once.
        _isDisposed = true;
        // The logger factory is disposed even when the caller supplied it, so a factory passed to
        // Create must not be shared with code that outlives this instance.
        _loggerFactory.Dispose();
        _processor.Dispose();
        TransactionValidator.Dispose();
        if (ReferenceEquals(_activeInstance, this))
        {
            _activeInstance = null;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Debug is level 1, the level RuntimeServiceProvider checks before it lets the gRPC channel
    /// log through the factory.
    /// </summary>
    private static EngineLoggerFactory CreateLoggerFactory(bool canDetailedLogs) =>
        new(canDetailedLogs ? LogLevel.Debug : LogLevel.Warning);
}
