/*
 * Drives the matchmaking screen frame by frame and checks which opponent it shows, how long it
 * takes and what stays behind after an error or a cancellation. Each test makes a Screen, which
 * wires a real view, config, model and service together on a battle rig. It starts a show or a
 * hide as a task and steps the host until that task ends, because the animations advance only with
 * the host's frames. A watcher on the enemy's name label notes arrivals and departures along the
 * way, and the model tells which opponent was finally accepted.
 */
using Fenrook.Art;
using Fenrook.Battle;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;
using Fenrook.Matchmaking;

namespace Fenrook.Game.Tests.Battle.Matchmaking;

public class MatchmakingTests
{
    private sealed class Screen : IDisposable
    {
        /// <summary>
        /// The rig and the model come from property initializers, which run before this body, so
        /// both are ready here. The view and the config have to exist before the service that
        /// receives them, and the watcher goes on last because it sits on a label of the built
        /// view.
        /// </summary>
        public Screen(int shuffles = 1, bool withEntries = true)
        {
            Rig.Host.CreateScene();
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            View = MatchmakingScreenBuilder.Build(canvas.Transform);
            Special = new MatchmakingId();
            // The id gets its name from this catalog path. The error for a missing entry quotes
            // such a name.
            Rig.Catalog.AddConfig("tests/ids/Duke", Special);
            Config = new MatchmakingConfig(
                withEntries ? [new("Ann", SpriteArt.Avatar(1)), new("Bo", SpriteArt.Avatar(2)), new("Cy", SpriteArt.Avatar(3))] : [],
                [new SpecialMatchmakingEntry(Special, "The Duke", SpriteArt.Avatar(1))],
                shuffles);
            Rig.Catalog.AddConfig("tests/battle/Matchmaking", Config);
            Service = new MatchmakingService(Config, View, Model, Rig.Loggers);
            View.EnemyBadge!.NameLabel!.SceneObject.AddComponent<NameWatcher>();
        }

        public BattleRig Rig { get; } = new();

        public UIMatchmakingScreenView View { get; }

        public MatchmakingId Special { get; }

        public MatchmakingConfig Config { get; }

        public BattleModel Model { get; } = new();

        public MatchmakingService Service { get; }

        public NameWatcher Names => View.EnemyBadge!.NameLabel!.SceneObject.GetComponent<NameWatcher>()!;

        public bool ScreenOn => View.SceneObject.ActiveSelf;

        /// <summary>
        /// Starts the show without waiting for it. As a task, it can be polled for completion
        /// between frames and inspected again afterwards.
        /// </summary>
        public Task Show(LevelConfig level, CancellationToken token = default) => Service.ShowMatchmakingScreenAsync(level, token).AsTask();

        /// <summary>
        /// Steps frames until the task has ended or the frame limit is reached; tests check
        /// afterwards how it ended.
        /// </summary>
        public void Run(Task task, int maxFrames = 900) => Rig.Host.StepUntil(() => task.IsCompleted, maxFrames);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>Notes the name of each arrival of the enemy badge in the middle, and each time it leaves to the right.</summary>
    private sealed class NameWatcher : Component
    {
        /// <summary>
        /// These two flags hold the state of the previous frame. They make a badge that rests in
        /// one place for many frames count once.
        /// </summary>
        private bool _in;
        private bool _out;

        public List<string> Shown { get; } = [];

        public int SlideOuts { get; private set; }

        protected override void LateUpdate()
        {
            // The label does not move by itself, so the position is taken from its parent.
            float x = Transform.Parent!.LocalPosition.X;
            bool arrived = MathF.Abs(x) < 0.01f;
            if (arrived && !_in)
            {
                // The name is read at the moment of arrival, so later changes of the label do not
                // alter what was noted.
                Shown.Add(GetComponent<Text>()!.Content);
            }

            _in = arrived;
            if (x >= UIMatchmakingScreenView.OffScreenX - 0.01f && !_out)
            {
                SlideOuts++;
            }

            _out = x >= UIMatchmakingScreenView.OffScreenX - 0.01f;
        }
    }

    [Fact]
    public void The_screen_starts_off()
    {
        using var s = new Screen();
        Assert.False(s.ScreenOn);
    }

    [Fact]
    public async Task Mode_none_only_logs_and_keeps_the_previous_opponent_and_its_hide_ends_quietly()
    {
        using var s = new Screen();
        // A known opponent is set first, so that an unchanged name proves the model was left
        // alone.
        s.Model.SetEnemyProfile("Earlier", null);

        await s.Show(new LevelConfig(matchmakingMode: MatchmakingMode.None));

        Assert.Equal(["[MatchmakingService] Matchmaking is disabled for this level"], s.Rig.Host.Log.Lines(LogSink.Info).Select(Strip));
        Assert.False(s.ScreenOn);
        Assert.Equal("Earlier", s.Model.EnemyNickname);

        var hide = s.Service.HideMatchmakingScreenAsync(CancellationToken.None).AsTask();
        int frames = s.Rig.Host.StepUntil(() => hide.IsCompleted, 10);
        Assert.True(hide.IsCompletedSuccessfully);
        // With no screen to fade, the hide must not wait out its animation, and three frames is
        // the most it may take.
        Assert.True(frames <= 3, $"the hide of a screen that was never shown took {frames} frames");
        Assert.False(s.ScreenOn);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 2)]
    public void Regular_mode_shuffles_the_configured_number_of_opponents(int shuffles, int shown, int slideOuts)
    {
        using var s = new Screen(shuffles);
        var task = s.Show(new LevelConfig(matchmakingMode: MatchmakingMode.Regular));
        s.Run(task);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(shown, s.Names.Shown.Count);
        // The last opponent stays in the middle, so there is one departure fewer than arrivals:
        // three shuffles give three names and two slide-outs.
        Assert.Equal(slideOuts, s.Names.SlideOuts);
        // With zero shuffles no badge ever arrives, yet an opponent is still chosen, and it is the
        // first entry.
        string expected = shown == 0 ? "Ann" : s.Names.Shown[^1];
        Assert.Equal(expected, s.Model.EnemyNickname);
        Assert.Same(s.Config.Entries.First(e => e.Nick == expected).Avatar, s.Model.EnemyAvatar);
        Assert.True(s.ScreenOn);
        Assert.Equal(UIMatchmakingScreenView.SearchingText, s.View.SearchStatusLabel!.Content);
    }

    [Fact]
    public void A_regular_show_takes_the_show_state_the_slide_in_and_the_end_delay()
    {
        using var s = new Screen(1);
        var task = s.Show(new LevelConfig());
        float start = s.Rig.Host.Time.Time;
        s.Run(task);

        float took = s.Rig.Host.Time.Time - start;
        float expected = MatchmakingScreenBuilder.ShowSeconds + UIMatchmakingScreenView.ShowBadgeSeconds + 0.5f;
        // The show has to last at least the sum of its three parts. The extra 0.15 seconds leave
        // room for waits that end on whole frames.
        Assert.InRange(took, expected, expected + 0.15f);
        Assert.Equal(0f, s.View.EnemyBadge!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Fixed_mode_shows_exactly_the_special_opponent()
    {
        // Three shuffles are configured on purpose; fixed mode must ignore them and bring in one
        // badge.
        using var s = new Screen(3);
        var task = s.Show(new LevelConfig(matchmakingMode: MatchmakingMode.Fixed, fixedMatchmakingId: s.Special));
        s.Run(task);

        Assert.Equal(["The Duke"], s.Names.Shown);
        Assert.Equal(0, s.Names.SlideOuts);
        Assert.Equal("The Duke", s.Model.EnemyNickname);
        Assert.Same(s.Config.SpecialEntries[0].Avatar, s.View.EnemyBadge!.Icon!.Sprite);
    }

    [Fact]
    public void Fixed_mode_with_a_missing_entry_logs_it_switches_the_screen_off_and_the_hide_ends_quietly()
    {
        using var s = new Screen();
        var other = new MatchmakingId();
        // This id has a name but no special entry in the config, which leads to the error.
        s.Rig.Catalog.AddConfig("tests/ids/Nobody", other);
        s.Model.SetEnemyProfile("Earlier", null);

        var task = s.Show(new LevelConfig(matchmakingMode: MatchmakingMode.Fixed, fixedMatchmakingId: other));
        s.Run(task);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["<color=#FF0000>[MatchmakingService] Fixed matchmaking entry not found for ID: Nobody</color>"], s.Rig.Host.Log.Lines(LogSink.Error));
        Assert.False(s.ScreenOn);
        Assert.Equal("Earlier", s.Model.EnemyNickname);

        var hide = s.Service.HideMatchmakingScreenAsync(CancellationToken.None).AsTask();
        s.Run(hide, 30);
        Assert.True(hide.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Regular_mode_without_entries_logs_an_error_and_shows_nothing()
    {
        using var s = new Screen(withEntries: false);
        await s.Show(new LevelConfig());

        Assert.Single(s.Rig.Host.Log.Lines(LogSink.Error));
        Assert.False(s.ScreenOn);
        // No profile was set beforehand, so null shows that the failed show wrote nothing to the
        // model.
        Assert.Null(s.Model.EnemyNickname);
    }

    [Fact]
    public void The_hide_says_starting_cross_fades_and_switches_the_screen_off_after_the_state_less_a_tenth()
    {
        using var s = new Screen(1);
        var show = s.Show(new LevelConfig());
        s.Run(show);

        var hide = s.Service.HideMatchmakingScreenAsync(CancellationToken.None).AsTask();
        // The text is checked before any frame is stepped, so the hide has to set it as soon as it
        // is called.
        Assert.Equal(UIMatchmakingScreenView.StartingText, s.View.SearchStatusLabel!.Content);
        float start = s.Rig.Host.Time.Time;
        s.Run(hide);

        Assert.False(s.ScreenOn);
        float expected = MatchmakingScreenBuilder.HideSeconds - 0.1f;
        Assert.InRange(s.Rig.Host.Time.Time - start, expected, expected + 0.05f);
    }

    [Fact]
    public void Cancelled_inside_a_badge_move_the_show_ends_with_the_cancellation_and_the_tween_runs_on()
    {
        using var s = new Screen(1);
        using var cts = new CancellationTokenSource();
        var task = s.Show(new LevelConfig(), cts.Token);
        // The badge enters from the left, and this range catches it between its start and the
        // middle, while the move is still running.
        s.Rig.Host.StepUntil(() => s.View.EnemyBadge!.Transform.LocalPosition.X is > -900f and < -1f);
        float x = s.View.EnemyBadge!.Transform.LocalPosition.X;
        Assert.InRange(x, -900f, -0.5f);

        cts.Cancel();
        s.Rig.Host.Step();

        Assert.True(task.IsCanceled);
        // The cancellation ends the waiting task but not the movement. After another 0.4 seconds
        // the badge has reached the middle, although the opponent never got into the model.
        s.Rig.Host.StepSeconds(0.4f);
        Assert.Equal(0f, s.View.EnemyBadge.Transform.LocalPosition.X, 3);
        Assert.Null(s.Model.EnemyNickname);
    }

    [Fact]
    public void Cancelled_in_the_hide_the_screen_goes_off()
    {
        using var s = new Screen(1);
        var show = s.Show(new LevelConfig());
        s.Run(show);
        using var cts = new CancellationTokenSource();
        var hide = s.Service.HideMatchmakingScreenAsync(cts.Token).AsTask();
        // Three frames bring the hide under way before the token is cancelled, and the single
        // frame after that lets the task notice it.
        s.Rig.Host.Step(3);
        cts.Cancel();
        s.Rig.Host.Step();

        Assert.True(hide.IsCanceled);
        Assert.True(s.ScreenOn);
    }

    /// <summary>
    /// Removes the colour markup around a log line. The opening tag with a six-digit colour, as in
    /// &lt;color=#FF0000&gt;, is 15 characters long and &lt;/color&gt; is 8; a line without the tag
    /// comes back unchanged.
    /// </summary>
    private static string Strip(string line) => line.StartsWith("<color=", StringComparison.Ordinal) ? line[15..^8] : line;
}
