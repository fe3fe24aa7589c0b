using Fenrook.Engine;

namespace Ostrel.Analytics;

/// <summary>
/// Where the wrapper's settings and client come from, one per engine: the build's settings and
/// the maker's analytics client unless a host (a test) sets others before the application scope builds.
/// </summary>
public sealed class LumenoAnalyticsClients
{
    private LumenoAnalyticsSettings? _settings;

    public static LumenoAnalyticsClients Current => For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public LumenoAnalyticsSettings Settings
    {
        get => _settings ??= LumenoAnalyticsSettings.Read();
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ILumenoAnalyticsClientFactory Factory { get; set; } = LumenoProviderClientFactory.Instance;

    public static LumenoAnalyticsClients For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static _ => new LumenoAnalyticsClients());
    }
}
