using Fenrook.Engine;
using Fenrook.RootScope;
using Fenrook.SceneManagement;
using Fenrook.Sdk;
using Fenrook.Testing;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Startup;

/// <summary>The real application on a headless engine: the bootstrap scene, its scope and the stand-in SDKs of that engine.</summary>
internal sealed class AppFixture : IDisposable
{
    private readonly string _packaged;

    public AppFixture(bool development, float frameDelta = 0.1f, LumenoAnalyticsSettings? analytics = null, bool realClient = false)
    {
        Host = new TestHost(frameDelta);
        _packaged = Directory.CreateTempSubdirectory("fenrook-packaged-").FullName;
        var platform = Host.Engine.GetSubsystem(_ => new PlatformInfo(new EngineOptions
        {
            DataDirectory = Host.DataDirectory,
            PackagedAssetsDirectory = _packaged,
        }));
        platform.IsDevelopmentEnvironment = development;
        platform.Platform = RuntimePlatform.Android;
        var clients = LumenoAnalyticsClients.For(Host.Engine);
        clients.Settings = analytics ?? new LumenoAnalyticsSettings(string.Empty, string.Empty);
        // With the real factory, Client is not handed out and so records nothing.
        clients.Factory = realClient ? LumenoProviderClientFactory.Instance : Client;

        // The start-up is tested over a battle that only waits and ends.
        StubBattleScene.Register(Host.Engine);
    }

    public TestHost Host { get; }

    public RecordingLumenoClient Client { get; } = new();

    public SocialSdk Social => SocialSdk.For(Host.Engine);

    public AppAnalyticsSdk AppAnalytics => AppAnalyticsSdk.For(Host.Engine);

    public AttributionSdk Attribution => AttributionSdk.For(Host.Engine);

    public GameAnalyticsSdk GameAnalytics => GameAnalyticsSdk.For(Host.Engine);

    /// <summary>
    /// Null until Boot has run, so Container must not be read earlier.
    /// </summary>
    public ApplicationLifetimeScope Scope { get; private set; } = null!;

    public IObjectResolver Container => Scope.Container!;

    /// <summary>
    /// Looked up by name on each access, so after a restart it gives the newly loaded scene.
    /// </summary>
    public Scene? Battle => Host.Scenes.GetScene(SceneNameConstants.BattleScene);

    public ApplicationLifetimeScope Boot()
    {
        var scene = BootstrapScene.Load(Host.Engine);
        Scope = scene.FindComponent<ApplicationLifetimeScope>()!;
        // The scope must be built by the load itself, with no frame stepped.
        Assert.True(Scope.IsBuilt);
        return Scope;
    }

    /// <summary>The log's lines without the exception sink, in order.</summary>
    public List<string> Lines() => [.. Host.Log.Entries.Where(e => e.Sink != LogSink.Exception).Select(e => e.Message)];

    /// <summary>
    /// Returns the number of frames stepped, from which a test can tell how long the start-up took.
    /// </summary>
    public int StepUntilBattle(int maxFrames = 200) => Host.StepUntil(() => Battle is { IsLoaded: true }, maxFrames, "the battle scene is loaded");

    public void Dispose()
    {
        // The host goes first, as its engine was given the directory deleted next.
        Host.Dispose();
        Directory.Delete(_packaged, recursive: true);
    }
}
