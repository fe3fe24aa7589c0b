/*
 * Drives one battle as a straight sequence of awaited steps: scene set-up, a short wait, the
 * matchmaking screen, the battle itself and the result screen. StartAsync wraps RunAsync and
 * decides what an exception means, while RunAsync checks the token between steps through Stopped.
 * The normal end, a noticed cancellation and a failure all meet in RaiseBattleEnded, whose flag
 * tells StartAsync whether the event has already been raised. Lobby visuals and music are switched
 * along the way, and the analytics values collected before the battle are kept for the report
 * after it.
 */
using Fenrook.Audio;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Lobby;
using Fenrook.Battle.ResultScreen;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.Matchmaking;
using Fenrook.RootScope;
using Fenrook.SceneManagement;
using Ostrel.Analytics;

namespace Fenrook.Battle;

/// <summary>
/// Runs one battle from the scene set-up to the result screen and then raises battle ended, on
/// which the application reloads the battle scene. A run that fails is logged and, after a second
/// of unscaled time, ends the battle all the same, so the game never stays on a dead screen.
/// </summary>
public sealed class BattleEntryPoint : IAsyncStartable
{
    /// <summary>
    /// Waited after the set-up and before the matchmaking screen, while the lobby visuals are still
    /// on.
    /// </summary>
    public const float MatchmakingDelaySeconds = 1f;
    public const float FailureDelaySeconds = 1f;
    public const string SequenceType = "Sequence";
    public const string RandomType = "Random";

    private readonly IBattleSceneSetupService _battleSceneSetupService;
    private readonly IBattleFlowService _battleFlowService;
    private readonly ResultScreenService _resultScreenService;
    private readonly IApplicationEventsService _applicationEventsService;
    private readonly IMatchmakingService _matchmakingService;
    private readonly LobbyVisualsProvider _lobbyVisualsProvider;
    private readonly LevelSelectionService _levelSelectionService;
    private readonly AudioService _audioService;
    private readonly AnalyticsService _analyticsService;
    private readonly IPlayerShotCount _characterAimService;
    private readonly IFenrookLogger _logger;
    /// <summary>
    /// Filled once, just before the start event, so the finish event repeats the same values even
    /// if the level selection changes during the battle.
    /// </summary>
    private BattleAnalyticsValues _values;
    /// <summary>
    /// Set just before the event is raised and never reset, so an instance is meant for one run.
    /// </summary>
    private bool _battleEndedRaised;

    public BattleEntryPoint(
        IBattleSceneSetupService battleSceneSetupService,
        IBattleFlowService battleFlowService,
        ResultScreenService resultScreenService,
        IApplicationEventsService applicationEventsService,
        IMatchmakingService matchmakingService,
        LobbyVisualsProvider lobbyVisualsProvider,
        LevelSelectionService levelSelectionService,
        AudioService audioService,
        AnalyticsService analyticsService,
        IPlayerShotCount characterAimService,
        ILoggerFactory loggerFactory)
    {
        // Checked on its own because only the logger made from it is kept; the other arguments are
        // checked as they are stored, so a missing service fails here and not halfway through a
        // battle.
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _battleSceneSetupService = battleSceneSetupService ?? throw new ArgumentNullException(nameof(battleSceneSetupService));
        _battleFlowService = battleFlowService ?? throw new ArgumentNullException(nameof(battleFlowService));
        _resultScreenService = resultScreenService ?? throw new ArgumentNullException(nameof(resultScreenService));
        _applicationEventsService = applicationEventsService ?? throw new ArgumentNullException(nameof(applicationEventsService));
        _matchmakingService = matchmakingService ?? throw new ArgumentNullException(nameof(matchmakingService));
        _lobbyVisualsProvider = lobbyVisualsProvider ?? throw new ArgumentNullException(nameof(lobbyVisualsProvider));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        _analyticsService = analyticsService ?? throw new ArgumentNullException(nameof(analyticsService));
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _logger = loggerFactory.Create<BattleEntryPoint>();
    }

    /// <summary>
    /// Sorts the ways a run can fail. A cancellation exception passes through only if this token
    /// was cancelled; one from elsewhere counts as a failure. Once battle ended has been raised the
    /// second filter is false, so an exception thrown by a handler of that event reaches the caller
    /// instead of raising the event again.
    /// </summary>
    public async Task StartAsync(CancellationToken cancellation)
    {
        try
        {
            await RunAsync(cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The scope is ending: whoever ends it is in charge of what comes next.
            throw;
        }
        catch (Exception e) when (!_battleEndedRaised)
        {
            _logger.LogError($"The battle run failed and the battle is ended: {e}");

            // A failure at every start must not spin the reload.
            await FrameTask.Delay(FailureDelaySeconds, DelayClock.Unscaled, FramePhase.Update, cancellation);
            // Reached only if the delay completes; a delay that throws on cancellation leaves the
            // ending to whoever cancelled.
            HandleCancellation();
        }
    }

    /// <summary>Stops the music, shows the lobby and raises battle ended.</summary>
    public void HandleCancellation()
    {
        // Can run at any stage, even before the music has started or while the lobby is already
        // showing. The event comes last because its handlers may begin the reload.
        _audioService.StopMusic();
        _lobbyVisualsProvider.VisualRoot.SetActive(true);
        RaiseBattleEnded();
    }

    /// <summary>
    /// A step may end on cancellation either by throwing, which StartAsync handles, or by returning
    /// normally. The Stopped check after a step covers the second case, so a new step needs one
    /// too, or the run would carry on into the next stage.
    /// </summary>
    private async Task RunAsync(CancellationToken token)
    {
        _lobbyVisualsProvider.VisualRoot.SetActive(true);
        MakeBattleSceneActive();
        if (Stopped(token))
        {
            return;
        }

        await _battleSceneSetupService.SetupAsync(token);
        if (Stopped(token))
        {
            return;
        }

        await FrameTask.Delay(MatchmakingDelaySeconds, token);
        if (Stopped(token))
        {
            return;
        }

        // Read only after the set-up, which is expected to have chosen the level. Without one the
        // exception takes the failure path in StartAsync.
        var levelConfig = _levelSelectionService.CurrentLevelConfig
            ?? throw new InvalidOperationException("The set-up chose no level config.");
        await _matchmakingService.ShowMatchmakingScreenAsync(levelConfig, token);
        if (Stopped(token))
        {
            return;
        }

        // Switched off while the matchmaking screen is still up, so that hiding the screen does
        // not show the lobby again.
        _lobbyVisualsProvider.VisualRoot.SetActive(false);
        await _matchmakingService.HideMatchmakingScreenAsync(token);
        if (Stopped(token))
        {
            return;
        }

        _audioService.PlayMusic(_audioService.GenericAudioLibrary.BattleMusic);
        // Collected before the battle flow starts, so the values describe the state in which the
        // battle began.
        _values = CollectValues(levelConfig);
        _analyticsService.SendBattleStart(_values.ConfigName, _values.ObjectName, _values.Type, _values.FirstTurn, _values.BattleNumber);

        bool playerWon = await _battleFlowService.ExecuteBattleFlowAsync(BattleType.TurnBased, token);
        if (Stopped(token))
        {
            return;
        }

        // Sent before the result screen, so a run stopped on that screen has already reported its
        // outcome, while one stopped during the battle sends a start without a finish. The shot
        // count is read here because it is final only after the flow.
        _analyticsService.SendBattleFinish(_values.ConfigName, _values.ObjectName, _values.Type, _values.FirstTurn, _values.BattleNumber, playerWon, _characterAimService.PlayerShotCount);
        _audioService.StopMusic();
        await _resultScreenService.ShowResultScreenAsync(playerWon, token);
        if (Stopped(token))
        {
            return;
        }

        // The reverse of the matchmaking step: the lobby is back before the result screen goes
        // away.
        _lobbyVisualsProvider.VisualRoot.SetActive(true);
        await _resultScreenService.HideResultScreenAsync(token);
        // No Stopped check is needed after the last step, since both outcomes raise the event and
        // the lobby and music are already in their end state.
        RaiseBattleEnded();
    }

    /// <summary>
    /// Not a plain query: when the token is cancelled it also does the clean-up and raises battle
    /// ended, so the caller must return at once on true and not ask again.
    /// </summary>
    private bool Stopped(CancellationToken token)
    {
        if (!token.IsCancellationRequested)
        {
            return false;
        }

        HandleCancellation();
        return true;
    }

    private void RaiseBattleEnded()
    {
        // Set before the call, so the flag already holds if a handler throws.
        _battleEndedRaised = true;
        _applicationEventsService.InvokeBattleEnded();
    }

    /// <summary>
    /// Needs a running engine and a loaded battle scene. Either one missing throws, which
    /// StartAsync turns into a logged failure and a delayed end.
    /// </summary>
    private static void MakeBattleSceneActive()
    {
        var scenes = (GameEngine.Current ?? throw new InvalidOperationException("No engine is running.")).Scenes;
        var battleScene = scenes.GetScene(SceneNameConstants.BattleScene)
            ?? throw new InvalidOperationException($"The scene '{SceneNameConstants.BattleScene}' is not loaded.");
        scenes.SetActiveScene(battleScene);
    }

    /// <summary>
    /// Takes the next battle number, so it is called once per run and the result is stored. A level
    /// that is not alive gives an empty object name instead of being read, and the type is random
    /// once all sequential levels are completed.
    /// </summary>
    private BattleAnalyticsValues CollectValues(LevelConfig levelConfig)
    {
        var level = _levelSelectionService.CurrentLevel;
        return new BattleAnalyticsValues(
            levelConfig.Name,
            level.IsAlive() ? level.SceneObject.Name : string.Empty,
            _levelSelectionService.HasCompletedAllSequentialLevels() ? RandomType : SequenceType,
            levelConfig.FirstTurnMode.ToString(),
            _analyticsService.GetNextBattleNumber());
    }
}
