/*
 * Wires the application together. Author hands over the scene objects, and Configure checks them,
 * registers them with the services and entry points, and leaves the outside SDKs to
 * RegisterThirdPartyServices. That method and the generic Register ask
 * ShouldUseThirdPartyServiceStubs which implementation goes behind each interface, so consumers
 * such as ApplicationEntryPoint depend on the interface alone. Author must run before Configure,
 * which throws otherwise.
 */
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Lobby;
using Fenrook.Core;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Engine;
using Fenrook.Facebook;
using Fenrook.Haptic;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Resources;
using Fenrook.SceneManagement;
using Ostrel.Analytics;
using Ostrel.Gameplay.Persistence;

namespace Fenrook.RootScope;

/// <summary>
/// The root scope of the bootstrap scene: registers every application-wide service as a single
/// instance for the whole run, in a fixed order, with the outside SDK facades or their stubs.
/// </summary>
public sealed class ApplicationLifetimeScope : LifetimeScope
{
    /// <summary>
    /// These fields stay null until Author runs; only the performance overlay may still be null
    /// afterwards.
    /// </summary>
    private AudioConfig? _audioConfig;
    private SceneObject? _lobbyVisualRoot;
    private Camera? _mainCamera;
    private SceneObject? _performanceOverlay;

    /// <summary>Sets the authored fields; done by the scene's builder before the object awakes.</summary>
    public void Author(AudioConfig audioConfig, SceneObject lobbyVisualRoot, Camera mainCamera, SceneObject? performanceOverlay)
    {
        _audioConfig = audioConfig ?? throw new ArgumentNullException(nameof(audioConfig));
        _lobbyVisualRoot = lobbyVisualRoot ?? throw new ArgumentNullException(nameof(lobbyVisualRoot));
        _mainCamera = mainCamera ?? throw new ArgumentNullException(nameof(mainCamera));
        _performanceOverlay = performanceOverlay;
    }

    /// <summary>True in the development environment and on the iPhone: every outside SDK is stubbed.</summary>
    public static bool ShouldUseThirdPartyServiceStubs()
    {
        // Read afresh for each SDK registration, so the platform flags must hold still during
        // Configure, or stubs and real facades would be mixed.
        var platform = PlatformInfo.Current;
        return platform.IsDevelopmentEnvironment || platform.IsIPhone;
    }

    protected override void Configure(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Checked before the first registration, so a scope that was not authored fails with a
        // clear message and leaves the builder untouched.
        if (_audioConfig is null || !_lobbyVisualRoot.IsAlive() || !_mainCamera.IsAlive())
        {
            throw new InvalidOperationException("The application scope's audio config, lobby visual root and main camera must be authored.");
        }

        // Author accepts a null overlay; a scope without one just skips this step.
        if (_performanceOverlay.IsAlive())
        {
            _performanceOverlay.SetActive(false);
        }

        builder.RegisterInstance(_audioConfig);
        // The provider types give the lobby root and the main camera a type of their own, so a
        // constructor can ask for exactly these and not for some SceneObject or Camera.
        builder.RegisterInstance(new LobbyVisualsProvider(_lobbyVisualRoot));
        builder.RegisterInstance(new MainCameraProvider(_mainCamera));
        builder.Register<HapticService>();
        builder.Register<AudioService>();
        builder.Register<DynamicResourcesService>().As<IDynamicResourcesService>();
        builder.Register<SceneService>().As<ISceneService>();
        builder.Register<PrefixedLoggerFactory>().As<ILoggerFactory>();
        builder.Register<ApplicationEventsService>().As<IApplicationEventsService>();
        builder.Register<BattleModel>();
        builder.RegisterEntryPoint<ApplicationEntryPoint>();
        builder.Register<GameStateService>();
        builder.Register<StateWriter<GameState>>();
        builder.Register<StateReader<GameState>>();
        builder.Register<DebugSettings>();
        // ApplicationEntryPoint takes AnalyticsService by its class, so the entry point has to be
        // registered under its own type as well.
        builder.RegisterEntryPoint<AnalyticsService>().AsSelf();
        builder.RegisterEntryPoint<AutoSaveService>();
        // The bootstrap scene adds this component before it creates the scope object, so it is
        // there to be found.
        builder.RegisterComponentInHierarchy<QuitPauseHandler>();
        RegisterThirdPartyServices(builder);

        // The developer menu exists only in the development environment (the app's --dev).
        if (PlatformInfo.Current.IsDevelopmentEnvironment)
        {
            var debugMenu = DebugMenuRegistration.RegisterInstance(builder);
            debugMenu.RegisterContainer(builder, Transform);
            debugMenu.RegisterEntryPointItems(builder);
        }
    }

    private static void RegisterThirdPartyServices(IContainerBuilder builder)
    {
        // Written out because the real service is registered as an entry point, while the generic
        // Register below uses a plain registration for both choices.
        if (ShouldUseThirdPartyServiceStubs())
        {
            builder.Register<StubFacebookService>().As<IFacebookService>();
        }
        else
        {
            builder.RegisterEntryPoint<FacebookService>().As<IFacebookService>();
        }

        Register<IFirebaseService, StubFirebaseService, FirebaseService>(builder);
        Register<IAdjustService, StubAdjustService, AdjustService>(builder);
        Register<IByteBrewService, StubByteBrewService, ByteBrewService>(builder);
        Register<ILumenoAnalyticsService, StubLumenoAnalyticsService, LumenoAnalyticsService>(builder);
    }

    /// <summary>
    /// Registers exactly one of the two types under the interface, and the constraints make the
    /// compiler check that both implement it. On an iPhone, for example, IAdjustService resolves to
    /// StubAdjustService and AdjustService is not registered by this call.
    /// </summary>
    private static void Register<TService, TStub, TReal>(IContainerBuilder builder)
        where TService : class
        where TStub : class, TService
        where TReal : class, TService
    {
        if (ShouldUseThirdPartyServiceStubs())
        {
            builder.Register<TStub>().As<TService>();
        }
        else
        {
            builder.Register<TReal>().As<TService>();
        }
    }
}
