using Fenrook.Engine;

namespace Fenrook.Sdk;

/// <summary>
/// Our stand-in for the outside app-analytics SDK: dependency check, installation token, instance
/// id, events with text parameters, user properties, session time-out and user id. Everything it
/// is given is recorded; the outcome scripts the dependency check, the token and the instance id.
/// </summary>
public sealed class AppAnalyticsSdk : StandInSdk
{
    /// <summary>The SDK as the running game sees it; one per engine, like the process-wide SDK it stands for.</summary>
    public static AppAnalyticsSdk Current => For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public static AppAnalyticsSdk For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static _ => new AppAnalyticsSdk());
    }

    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly List<(string Name, (string Name, string Value)[] Parameters)> _events = [];

    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>What the instance-id request answers (null, blank or over-long ids are possible answers).</summary>
    public string? InstanceId { get; set; } = "standin-instance-0001";

    /// <summary>How the instance-id request ends, apart from the start-up calls.</summary>
    public StandInOutcome InstanceIdOutcome { get; set; } = StandInOutcome.Succeed;

    public string? UserId { get; private set; }

    public TimeSpan? SessionTimeout { get; private set; }

    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    public IReadOnlyList<(string Name, (string Name, string Value)[] Parameters)> Events => _events;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Outcome == StandInOutcome.Fail
            ? Answer("CheckAndFixDependencies", () => DependencyStatus.UnavailableMissing)
            : Answer("CheckAndFixDependencies", () => DependencyStatus);

    public Task<string> GetInstallationTokenAsync(bool forceRefresh) =>
        Answer($"GetInstallationToken({forceRefresh})", () => "standin-installation-token");

    public Task<string?> GetAnalyticsInstanceIdAsync()
    {
        Record("GetAnalyticsInstanceId");
        return InstanceIdOutcome switch
        {
            StandInOutcome.Throw => Task.FromException<string?>(new InvalidOperationException("AppAnalyticsSdk: instance id unavailable.")),
            StandInOutcome.Hang => new TaskCompletionSource<string?>().Task,
            _ => Task.FromResult(InstanceId),
        };
    }

    public void LogEvent(string name, (string Name, string Value)[] parameters)
    {
        Record($"LogEvent({name})");
        _events.Add((name, parameters));
    }

    public void SetUserProperty(string name, string value)
    {
        Record($"SetUserProperty({name})");
        _userProperties[name] = value;
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        Record("SetSessionTimeoutDuration");
        SessionTimeout = timeout;
    }

    public void SetUserId(string userId)
    {
        Record("SetUserId");
        UserId = userId;
    }
}
