/*
 * Builds the application entry point by hand, without the application's container, so that a test
 * can stretch each asynchronous step over a chosen number of frames. The constructor initialises
 * the analytics service and the entry point but leaves StartAsync to the test, which first sets
 * the frame counts on Firebase and Scenes. The test then steps Host and reads the outcome from the
 * scene service's Calls and from the log.
 */
using Fenrook.Battle.Lobby;
using Fenrook.Engine;
using Fenrook.Facebook;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.RootScope;
using Fenrook.SceneManagement;
using Fenrook.Testing;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Startup;

/// <summary>The application entry point alone, over the stub facades, a scene service that takes its time and a slow app-analytics SDK.</summary>
internal sealed class EntryPointRig : IDisposable
{
    public EntryPointRig()
    {
        Host = new TestHost();
        Host.CreateScene("Bootstrap");
        var loggers = new PrefixedLoggerFactory();
        var state = new GameStateService(new StateWriter<GameState>(loggers), new StateReader<GameState>(loggers));
        Scope = new SceneObject("Scope").AddComponent<LifetimeScope>();
        Lobby = new SceneObject("Lobby");
        // Hidden at first, so a test can tell whether the start-up got as far as showing it.
        Lobby.SetActive(false);
        Firebase = new SlowFirebase(loggers);
        var lumeno = new StubLumenoAnalyticsService(loggers);
        var byteBrew = new StubByteBrewService(loggers);
        // Analytics and the entry point share these facade instances, so the facade that is
        // started is also the one that receives the events.
        Analytics = new AnalyticsService(state, Firebase, lumeno, byteBrew, loggers);
        Analytics.Initialize();
        EntryPoint = new ApplicationEntryPoint(Scenes, Events, new LobbyVisualsProvider(Lobby), new StubAdjustService(loggers),
            new StubFacebookService(loggers), Firebase, byteBrew, lumeno, Analytics, Scope, loggers);
        EntryPoint.Initialize();
    }

    public TestHost Host { get; }

    public LifetimeScope Scope { get; }

    public SceneObject Lobby { get; }

    public SlowFirebase Firebase { get; }

    public AnalyticsService Analytics { get; }

    /// <summary>
    /// Initialisers run before the constructor's body, so Scenes and Events exist when the entry
    /// point is built.
    /// </summary>
    public SlowSceneService Scenes { get; } = new();

    public ApplicationEventsService Events { get; } = new();

    public ApplicationEntryPoint EntryPoint { get; }

    public List<string> Lines() => [.. Host.Log.Entries.Select(e => e.Message)];

    /// <summary>
    /// Matches only the start, because a line may go on after the given text.
    /// </summary>
    public bool Logged(string start) => Lines().Any(l => l.StartsWith(start, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();

    /// <summary>An app-analytics facade whose start takes some frames and ignores the token, as the real one returns normally when cancelled.</summary>
    internal sealed class SlowFirebase(ILoggerFactory loggers) : IFirebaseService
    {
        private readonly StubFirebaseService _stub = new(loggers);

        public int InitFrames { get; set; }

        public async ValueTask InitAsync(CancellationToken cancellationToken)
        {
            // The delay gets no token: with 3 frames and a cancel after the first, the stub is
            // still initialised at the end.
            await FrameTask.DelayFrames(InitFrames);
            await _stub.InitAsync(cancellationToken);
        }

        public ValueTask<string?> GetUserPseudoIdAsync(CancellationToken cancellationToken) => _stub.GetUserPseudoIdAsync(cancellationToken);

        public void SendEvent(string name, Dictionary<string, object> data) => _stub.SendEvent(name, data);

        public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx) => _stub.SendEvent(name, data, ctx);
    }

    /// <summary>Loads in some frames (stopping early, without an error, when cancelled) or fails; unloads in some frames ignoring the token.</summary>
    internal sealed class SlowSceneService : ISceneService
    {
        public List<string> Calls { get; } = [];

        public int LoadFrames { get; set; }

        public int UnloadFrames { get; set; }

        public bool FailLoad { get; set; }

        public async ValueTask LoadBattleSceneAsync(CancellationToken cancellationToken = default)
        {
            Calls.Add("Load");
            // The token is checked before each frame, so a cancel ends the wait at the next
            // resumption. With 0 frames the load finishes inside the call.
            for (int i = 0; i < LoadFrames && !cancellationToken.IsCancellationRequested; i++)
            {
                await FrameTask.NextFrame();
            }

            // Comes after the frames and before the token is looked at again, so a failing load
            // throws even when cancelled and leaves only "Load" in Calls.
            if (FailLoad)
            {
                throw new InvalidOperationException("The battle scene could not be loaded.");
            }

            Calls.Add(cancellationToken.IsCancellationRequested ? "Load stopped" : "Loaded");
        }

        public async ValueTask UnloadBattleSceneAsync(CancellationToken cancellationToken = default)
        {
            // Recorded before the first await, so the caller sees it as soon as the call returns.
            Calls.Add("Unload");
            await FrameTask.DelayFrames(UnloadFrames);
            Calls.Add("Unloaded");
        }
    }
}
