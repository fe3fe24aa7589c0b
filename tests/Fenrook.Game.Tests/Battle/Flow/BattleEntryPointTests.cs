/*
 * Runs whole battles through BattleApp with a scripted flow and checks what the battle run leaves
 * behind: analytics events, music, lobby, result screen, saved progress and log lines. Tests queue
 * results or failures on the script before the battle reaches them, boot the app, then step it
 * with RunBattles. Watch collects state from callbacks, while WatchResult polls each frame for the
 * result screen. The cases cover wins and losses, a scope disposed at two different points, and
 * failures in set-up or flow.
 */
using Fenrook.Battle;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;

namespace Fenrook.Game.Tests.Battle.Flow;

public class BattleEntryPointTests
{
    /// <summary>
    /// The order matters: the expected values in the first test are listed in the same order.
    /// </summary>
    private static readonly string[] FiveKeys = ["config_name", "prefab_name", "type", "first_turn", "battle_number"];

    /// <summary>What was on at the moments of the run that matter.</summary>
    private sealed class Moments
    {
        public bool? LobbyAtFlow { get; set; }

        public bool? MusicAtFlow { get; set; }

        public bool? LobbyAtResult { get; set; }

        public bool? MusicAtResult { get; set; }

        public bool? ResultOnAtEnd { get; set; }

        public bool? LobbyAtEnd { get; set; }

        public int EndsSeen { get; set; }
    }

    /// <summary>
    /// Hooks the flow's start and the battle's end. It needs a booted app to resolve the events
    /// service, and must be called before the frames that start the flow, or the first moment is
    /// missed.
    /// </summary>
    private static Moments Watch(BattleApp app)
    {
        var moments = new Moments();
        app.Script.Started = () =>
        {
            moments.LobbyAtFlow = app.LobbyRoot.ActiveSelf;
            // A null wrapper is taken to mean that no music is playing.
            moments.MusicAtFlow = app.Audio.MusicWrapper is not null;
        };
        app.App.Resolve<Fenrook.RootScope.IApplicationEventsService>().BattleEnded += () =>
        {
            moments.EndsSeen++;
            moments.LobbyAtEnd = app.LobbyRoot.ActiveSelf;
            // Stays null if no result view exists, which keeps "never made" apart from "made but
            // hidden".
            moments.ResultOnAtEnd = app.ResultView?.SceneObject.ActiveSelf;
        };
        return moments;
    }

    /// <summary>
    /// Polled every frame. Only the first frame with an active result view is kept, because
    /// LobbyAtResult is no longer null afterwards.
    /// </summary>
    private static void WatchResult(BattleApp app, Moments moments)
    {
        if (moments.LobbyAtResult is null && app.ResultView is { } view && view.SceneObject.ActiveSelf)
        {
            moments.LobbyAtResult = app.LobbyRoot.ActiveSelf;
            moments.MusicAtResult = app.Audio.MusicWrapper is not null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_sends_the_same_five_values_twice_and_ends_once_after_the_result_screen(bool won)
    {
        using var app = new BattleApp();
        app.Script.Results.Enqueue(won);
        // Seven differs from the fake's default of four, so the check on shots_number shows that
        // the value really comes from the aim service.
        app.World.Aim.PlayerShotCount = 7;
        app.Boot();
        var moments = Watch(app);

        app.RunBattles(1, eachFrame: () => WatchResult(app, moments));

        var start = Assert.Single(app.Events.Named("battle_start"));
        var finish = Assert.Single(app.Events.Named("battle_finish"));
        Assert.Equal(["Level01", "Level01", "Sequence", "Player", 1], FiveKeys.Select(k => start[k]));
        // The finish event must repeat the values of the start, even though a win has moved the
        // level on in the meantime.
        Assert.Equal(FiveKeys.Select(k => start[k]), FiveKeys.Select(k => finish[k]));
        Assert.Equal(won, finish["result"]);
        Assert.Equal(7, finish["shots_number"]);

        // Each pair is lobby, then music: during the flow the lobby is off with music on, and at
        // the result screen both are off.
        Assert.Equal((false, true), (moments.LobbyAtFlow, moments.MusicAtFlow));
        Assert.Equal((false, false), (moments.LobbyAtResult, moments.MusicAtResult));
        // At the end event the lobby is back and the result view exists but is hidden, so the
        // event comes after the result screen has closed.
        Assert.Equal((true, false, 1), (moments.LobbyAtEnd, moments.ResultOnAtEnd, moments.EndsSeen));
        // The scripted flow advances the level only on a win, so the saved index goes from 0 to 1,
        // or stays 0 after a loss.
        Assert.Equal(won ? 1 : 0, app.NewSavedIndex());

        // Only a win advances the unlock of the level just won, and it is saved at once.
        var unlocks = app.GameState.GameState.PlayerState.CharacterUnlockProgress;
        Assert.Equal(won ? [new KeyValuePair<string, int>("Grenadier", 50)] : [], unlocks);
    }

    [Fact]
    public void A_win_that_completes_the_sequence_still_reports_sequence()
    {
        using var app = new BattleApp();
        app.Boot();
        // Set after Boot and before the battle is run, so the win takes the index from 1 to 2 and
        // the type must still be the one from before that step.
        app.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = 1;
        app.Script.Results.Enqueue(true);

        app.RunBattles(1);

        Assert.Equal("Sequence", Assert.Single(app.Events.Named("battle_start"))["type"]);
        Assert.Equal("Sequence", Assert.Single(app.Events.Named("battle_finish"))["type"]);
        Assert.Equal(2, app.NewSavedIndex());
    }

    [Fact]
    public void A_flow_that_returns_on_the_ended_scope_stops_the_music_shows_the_lobby_and_ends_the_battle_once()
    {
        using var app = new BattleApp();
        app.Script.Results.Enqueue(true);
        app.Boot();
        var moments = Watch(app);
        // BeforeReturn runs after the flow's delay and just before its result is taken, so the
        // flow returns a win normally although its scope is already disposed.
        app.Script.BeforeReturn = () => app.Current.Scope.Dispose();

        app.RunBattles(1);

        // The win is not reported, yet the clean-up below still has to happen, and without an
        // error in the log.
        Assert.Empty(app.Events.Named("battle_finish"));
        Assert.Equal((true, 1), (moments.LobbyAtEnd, moments.EndsSeen));
        Assert.Null(app.Audio.MusicWrapper);
        Assert.Empty(app.Host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public void An_ended_scope_during_the_one_second_wait_ends_the_run_with_the_cancellation_and_no_battle_end()
    {
        using var app = new BattleApp();
        app.Boot();
        // Waits for the log line that closes the set-up; five more frames then land inside the
        // wait that comes before the flow.
        app.Host.StepUntil(() => app.World.Scopes.Count == 1 && app.Host.Log.Lines(LogSink.Info).Any(l => l.Contains("setup process finished", StringComparison.Ordinal)));
        app.Host.Step(5);
        app.Current.Scope.Dispose();
        app.Host.Step(60);

        Assert.Equal(0, app.BattlesEnded);
        // Zero runs shows that the scope ended before the flow began, so this really tests the
        // wait and not the flow.
        Assert.Equal(0, app.Script.Runs);
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
        Assert.Empty(app.Host.Log.Lines(LogSink.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_set_up_or_flow_is_logged_and_a_second_later_the_battle_ends_once(bool inSetUp)
    {
        using var app = new BattleApp();
        var failure = new InvalidOperationException("the terrain would not come up");
        // A set-up failure is thrown by the terrain fake, a flow failure by the scripted flow
        // before its first wait. Both must lead to the same outcome. The failure is set before
        // Boot so that the first battle meets it.
        if (inSetUp)
        {
            app.World.SetupFailure = failure;
        }
        else
        {
            app.Script.Failure = failure;
        }

        app.Boot();
        var moments = Watch(app);
        // Negative means that no error has been seen yet; the callback then stores the time of the
        // first frame that shows one.
        double failedAt = -1;
        app.RunBattles(1, eachFrame: () =>
        {
            if (failedAt < 0 && app.Host.Log.Lines(LogSink.Error).Count > 0)
            {
                failedAt = app.Host.Time.UnscaledTimeAsDouble;
            }
        });

        var error = Assert.Single(app.Host.Log.Lines(LogSink.Error));
        Assert.StartsWith("[BattleEntryPoint] The battle run failed and the battle is ended: System.InvalidOperationException: the terrain would not come up", error, StringComparison.Ordinal);
        // The time is read once per frame, so the one-second wait is accepted from 0.999 to 1.1
        // seconds.
        Assert.InRange(app.Host.Time.UnscaledTimeAsDouble - failedAt, 1.0 - 0.001, 1.0 + 0.1);
        Assert.Equal((true, 1), (moments.LobbyAtEnd, moments.EndsSeen));
        Assert.Null(app.Audio.MusicWrapper);
        Assert.Empty(app.Events.Named("battle_finish"));

        // The reload gives the next battle its chance; a failure at every start costs a second each.
        app.RunBattles(2);
        // The failure stays set, so the second battle fails as well and brings the total to two
        // errors. A third scope may already exist by the time the second battle has ended.
        Assert.Equal(2, app.Host.Log.Lines(LogSink.Error).Count);
        Assert.InRange(app.World.Scopes.Count, 2, 3);
    }

    [Fact]
    public void The_result_badge_shows_the_opponent_kept_from_before_when_the_level_has_no_matchmaking()
    {
        using var app = new BattleApp();
        app.Script.Results.Enqueue(false);
        app.Boot();
        var avatar = Fenrook.Art.SpriteArt.Avatar(3);
        // The profile is put in the model before the battle runs; with no matchmaking to replace
        // it, the result badge must show this name and this very sprite.
        app.App.Resolve<BattleModel>().SetEnemyProfile("Earlier", avatar);
        string? shown = null;

        app.RunBattles(1, eachFrame: () =>
        {
            // Checks only the first frame on which the result view is active. If it never appears,
            // shown stays null and the comparison after the run fails.
            if (shown is null && app.ResultView is { } view && view.SceneObject.ActiveSelf)
            {
                shown = view.EnemyBadge!.NameLabel!.Content;
                Assert.Same(avatar, view.EnemyBadge.Icon!.Sprite);
            }
        });

        Assert.Equal("Earlier", shown);
        Assert.False(app.MatchmakingView!.SceneObject.ActiveSelf);
    }
}
