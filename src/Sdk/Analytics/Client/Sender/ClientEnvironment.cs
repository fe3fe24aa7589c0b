using Fenrook.Engine;
using Lumeno.Analytics.Client.Advertising;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// What one client takes from outside: the engine's application events, settings store and platform
/// facts, the advertising-id plug-in, the clock, the file operations of the batch cache and the
/// back-end connection. Made from the running engine; tests make their own.
/// </summary>
internal sealed class ClientEnvironment
{
    public ClientEnvironment(ApplicationEvents application, SettingsStore settings, PlatformInfo platform)
    {
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(platform);
        Application = application;
        Settings = settings;
        Platform = platform;
    }

    public ApplicationEvents Application { get; }

    public SettingsStore Settings { get; }

    public PlatformInfo Platform { get; }

    public IAdvertisingIdPlugin AdvertisingIds { get; init; } = new DesktopAdvertisingIdPlugin();

    public Func<TimeProvider> CreateTimeProvider { get; init; } = static () => new TimeProvider();

    public CacheFileStore Files { get; init; } = new();

    public Func<BackendConnectionSettings?, ILoggerFactory, RuntimeServiceProvider> CreateConnection { get; init; } =
        static (settings, loggerFactory) => new RuntimeServiceProvider(settings, loggerFactory);

    /// <summary>The services of the running engine; the client is made on its main thread.</summary>
    public static ClientEnvironment FromCurrentEngine()
    {
        var engine = GameEngine.Current;
        if (engine is null || engine.IsDisposed)
        {
            throw new InvalidOperationException("No engine is running.");
        }

        return FromEngine(engine);
    }

    public static ClientEnvironment FromEngine(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new ClientEnvironment(engine.Application, SettingsStore.For(engine), PlatformInfo.For(engine));
    }
}
