/*
 * Takes the application from a built scope to a running battle and keeps battles coming.
 * Initialize subscribes to battle ended, StartAsync brings up the SDKs and loads the first battle
 * scene, and Dispose unsubscribes. After that the event drives the class: OnBattleEnded starts
 * RestartAsync, which loads through the same StartBattleAsync as the first start. SDK calls go
 * through StartupGuard, which turns their failures into log entries. The _restarting flag keeps
 * restarts from overlapping.
 */
using Fenrook.Battle.Lobby;
using Fenrook.Engine;
using Fenrook.Facebook;
using Fenrook.Logging;
using Fenrook.SceneManagement;
using Ostrel.Analytics;

namespace Fenrook.RootScope;

/// <summary>
/// The start-up: frame rate, the outside SDKs in their fixed order (each one guarded so that a
/// failing or silent SDK cannot hold the game), the loading events, the lobby visuals and the
/// first battle scene. Afterwards every battle ended unloads the battle scene and loads it again.
/// </summary>
public sealed class ApplicationEntryPoint : IInitializable, IAsyncStartable, IDisposable
{
    public const int TargetFrameRate = 60;

    private readonly ISceneService _sceneService;
    private readonly IApplicationEventsService _applicationEventsService;
    private readonly LobbyVisualsProvider _lobbyVisualsProvider;
    private readonly IAdjustService _adjustService;
    private readonly IFacebookService _facebookService;
    private readonly IFirebaseService _firebaseService;
    private readonly IByteBrewService _byteBrewService;
    private readonly ILumenoAnalyticsService _lumenoAnalyticsService;
    private readonly AnalyticsService _analyticsService;
    private readonly LifetimeScope _lifetimeScope;
    private readonly IFenrookLogger _logger;
    /// <summary>
    /// True from the first statement of RestartAsync until its finally block; a battle ended raised
    /// in between is dropped, not queued.
    /// </summary>
    private bool _restarting;

    public ApplicationEntryPoint(ISceneService sceneService, IApplicationEventsService applicationEventsService,
        LobbyVisualsProvider lobbyVisualsProvider, IAdjustService adjustService, IFacebookService facebookService,
        IFirebaseService firebaseService, IByteBrewService byteBrewService, ILumenoAnalyticsService lumenoAnalyticsService,
        AnalyticsService analyticsService, LifetimeScope lifetimeScope, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _sceneService = sceneService ?? throw new ArgumentNullException(nameof(sceneService));
        _applicationEventsService = applicationEventsService ?? throw new ArgumentNullException(nameof(applicationEventsService));
        _lobbyVisualsProvider = lobbyVisualsProvider ?? throw new ArgumentNullException(nameof(lobbyVisualsProvider));
        _adjustService = adjustService ?? throw new ArgumentNullException(nameof(adjustService));
        _facebookService = facebookService ?? throw new ArgumentNullException(nameof(facebookService));
        _firebaseService = firebaseService ?? throw new ArgumentNullException(nameof(firebaseService));
        _byteBrewService = byteBrewService ?? throw new ArgumentNullException(nameof(byteBrewService));
        _lumenoAnalyticsService = lumenoAnalyticsService ?? throw new ArgumentNullException(nameof(lumenoAnalyticsService));
        _analyticsService = analyticsService ?? throw new ArgumentNullException(nameof(analyticsService));
        _lifetimeScope = lifetimeScope ?? throw new ArgumentNullException(nameof(lifetimeScope));
        _logger = loggerFactory.Create<ApplicationEntryPoint>();
    }

    /// <summary>
    /// Must run before a battle can end, or that battle is not followed by a restart. Dispose
    /// removes the same method, so the events service does not keep calling a disposed object.
    /// </summary>
    public void Initialize() => _applicationEventsService.BattleEnded += OnBattleEnded;

    public async Task StartAsync(CancellationToken cancellation)
    {
        PlatformInfo.Current.TargetFrameRate = TargetFrameRate;
        await InitializeAnalyticsServicesAsync(cancellation);
        // A plain call, so the guard can catch its exceptions but has no time-out to apply: the
        // start-up waits here until the call returns.
        StartupGuard.Run("Attribution SDK", _adjustService.Initialize, _logger);
        _analyticsService.SendLoadingStart();
        // The guard ends a cancelled wait without throwing, so cancellation during the SDK phase
        // has to be looked for here; without this check the lobby would appear and a battle scene
        // would be requested after the cancellation.
        if (cancellation.IsCancellationRequested)
        {
            return;
        }

        // LobbyVisuals.Build leaves the root inactive, so the lobby stays hidden until this point.
        _lobbyVisualsProvider.VisualRoot.SetActive(true);
        await StartBattleAsync(cancellation);
        // Sent only when the load above has returned; an exception from the load skips it.
        _analyticsService.SendLoadingEnd();
    }

    public void Dispose() => _applicationEventsService.BattleEnded -= OnBattleEnded;

    private async ValueTask InitializeAnalyticsServicesAsync(CancellationToken cancellation)
    {
        // Awaited alone, so the other SDKs start only once this one has finished, failed or run
        // into the guard's time-out.
        await StartupGuard.RunAsync("App-analytics SDK", _firebaseService.InitAsync, _logger, cancellation);
        if (cancellation.IsCancellationRequested)
        {
            return;
        }

        // The three guards are started before any is awaited, so their 10 s time-outs overlap. If
        // every SDK stays silent, the phase takes about 10 s for app analytics plus 10 s for these
        // three together, 20 s and not 40.
        var social = StartupGuard.RunAsync("Social SDK", _facebookService.InitializeAsync, _logger, cancellation);
        var gameAnalytics = StartupGuard.RunAsync("Game-analytics SDK", _byteBrewService.InitializeAsync, _logger, cancellation);
        var client = StartupGuard.RunAsync("Analytics client", _lumenoAnalyticsService.InitializeAsync, _logger, cancellation);
        await FrameTask.WhenAll(social, gameAnalytics, client);
    }

    private async ValueTask StartBattleAsync(CancellationToken cancellation) => await _sceneService.LoadBattleSceneAsync(cancellation);

    // A battle ended while a restart runs is the old battle's cancelled run on its way out (a restart
    // asked for from inside a battle, as the developer menu does): one unload and one load suffice.
    private void OnBattleEnded()
    {
        if (!_restarting)
        {
            // An event handler has nobody to await the restart, so it is let go here; the scope's
            // destroy token is what stops it.
            RestartAsync(_lifetimeScope.DestroyCancellationToken).Forget();
        }
    }

    private async ValueTask RestartAsync(CancellationToken destroy)
    {
        // Set before the first await, so it already holds when the unload below makes the old
        // battle raise its event.
        _restarting = true;
        try
        {
            await _sceneService.UnloadBattleSceneAsync(destroy);
            // Covers an unload that returns normally although the scope was destroyed meanwhile;
            // no new battle is loaded then.
            if (destroy.IsCancellationRequested)
            {
                return;
            }

            await StartBattleAsync(destroy);
        }
        finally
        {
            // Runs on the early return and on an exception too; otherwise one failed restart would
            // block every later one.
            _restarting = false;
        }
    }
}
