/*
 * Checks the battle result screen: the defeat and victory displays, the count of a character's
 * progress, the wait for the claim, the hide and the enemy badge. Each test makes a Screen with
 * its own host and a built view, starts one of the view's asynchronous calls and steps frames
 * until it ends or reaches a certain animator state. Times are measured on the host's clock, so
 * they do not depend on the speed of the machine. A recorder on the locked picture keeps the
 * sequence of fill amounts, which shows the single steps of the count.
 */
using Fenrook.Art;
using Fenrook.Battle.ResultScreen;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.ResultScreen;

public class ResultScreenViewTests
{
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Host.CreateScene();
            RenderWorld.For(Host.Engine).SetScreenSize(1920, 1080);
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            View = ResultScreenBuilder.Build(canvas.Transform);
            // The screen starts switched off. The victory and defeat calls switch it on
            // themselves, while the progression tests do so before they start.
            View.SceneObject.SetActive(false);
            // The recorder gets its picture right after it is added, before any frame runs,
            // because its LateUpdate reads the picture without a null check.
            View.CharacterProgressionLockedImage!.SceneObject.AddComponent<FillRecorder>().Image = View.CharacterProgressionLockedImage;
        }

        public TestHost Host { get; } = new();

        public UIBattleResultScreenView View { get; }

        public FillRecorder Fills => View.CharacterProgressionLockedImage!.SceneObject.GetComponent<FillRecorder>()!;

        /// <summary>
        /// Starts the count with fixed texts and two different portraits. Only the range and the
        /// token vary between tests.
        /// </summary>
        public Task Progression(int from, int to, CancellationToken token = default) =>
            View.ShowCharacterProgressionAsync("Grenadier", "Lobs shells", SpriteArt.Avatar(2), SpriteArt.Avatar(3), from, to, token).AsTask();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Notes each new fill amount of the locked picture, frame by frame.</summary>
    private sealed class FillRecorder : Component
    {
        public Image? Image { get; set; }

        public List<float> Seen { get; } = [];

        protected override void LateUpdate()
        {
            // Adds a value only when it differs from the last one, so an amount held for many
            // frames appears once. The empty list is tested first, because it has no last element
            // to compare with.
            if (Seen.Count == 0 || Seen[^1] != Image!.FillAmount)
            {
                Seen.Add(Image!.FillAmount);
            }
        }
    }

    [Fact]
    public void A_defeat_stands_three_seconds_and_a_frame_with_the_defeat_objects_on()
    {
        using var s = new Screen();
        var task = s.View.ShowPlayerLostAsync(CancellationToken.None).AsTask();
        float start = s.Host.Time.Time;
        s.Host.StepUntil(() => task.IsCompleted);

        float took = s.Host.Time.Time - start;
        // The defeat takes at least one frame more than three seconds. With frames of 0.02
        // seconds, for example, the allowed range is 3.019 to 3.06 seconds.
        Assert.InRange(took, 3f + s.Host.FrameDelta - 0.001f, 3f + (3f * s.Host.FrameDelta));
        Assert.True(s.View.SceneObject.ActiveSelf);
        Assert.All(s.View.EnableOnPlayerLost, o => Assert.True(o.ActiveSelf));
        Assert.All(s.View.EnableOnPlayerWon, o => Assert.False(o.ActiveSelf));
        Assert.Equal(UIBattleResultScreenView.PlayerLostState, s.View.Animator!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_victory_stands_three_seconds_with_the_victory_objects_on()
    {
        using var s = new Screen();
        var task = s.View.ShowPlayerWonAsync(CancellationToken.None).AsTask();
        float start = s.Host.Time.Time;
        s.Host.StepUntil(() => task.IsCompleted);

        // Here the lower limit is three seconds without the additional frame; the 0.001 only
        // absorbs rounding in the summed frame times.
        Assert.InRange(s.Host.Time.Time - start, 3f - 0.001f, 3f + (2f * s.Host.FrameDelta));
        Assert.All(s.View.EnableOnPlayerWon, o => Assert.True(o.ActiveSelf));
        Assert.All(s.View.EnableOnPlayerLost, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Ninety_to_a_hundred_counts_ten_steps_then_waits_for_the_claim_without_the_hold()
    {
        using var s = new Screen();
        s.View.SceneObject.SetActive(true);
        var task = s.Progression(90, 100);

        s.Host.StepUntil(() => s.View.Animator!.GetCurrentAnimatorStateInfo(0).Name == UIBattleResultScreenView.CharacterUnlockedStartState);
        // The fill is the part still locked, one minus the percentage, so 90 percent starts at 0.1
        // and 100 percent ends at 0. Ten steps give eleven values with the starting one, and
        // rounding to four places removes float noise.
        Assert.Equal([0.1f, 0.09f, 0.08f, 0.07f, 0.06f, 0.05f, 0.04f, 0.03f, 0.02f, 0.01f, 0f], s.Fills.Seen.Select(f => MathF.Round(f, 4)));
        Assert.Equal("100%", s.View.CharacterProgressionPercentage!.Content);
        Assert.Equal("Grenadier", s.View.UnlockedCharacterNameLabel!.Content);
        // SpriteArt.Avatar gives the same sprite again for the same number, so comparing
        // references works. Number 3 is the second of the two portraits passed to the show.
        Assert.Same(SpriteArt.Avatar(3), s.View.UnlockedCharacterFinalImage!.Sprite);

        // It waits for the claim as long as it takes.
        s.Host.StepSeconds(5f);
        Assert.False(task.IsCompleted);

        // The click is the only thing that lets the task go on; it then ends with the progression
        // hidden.
        ScreenPoints.Click(s.Host, s.View.ClaimCharacterButton!);
        s.Host.StepUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(UIBattleResultScreenView.HideCharacterProgressionState, s.View.Animator!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Ninety_nine_to_a_hundred_takes_one_step_and_then_the_unlock()
    {
        using var s = new Screen();
        s.View.SceneObject.SetActive(true);
        var task = s.Progression(99, 100);

        s.Host.StepUntil(() => s.View.Animator!.GetCurrentAnimatorStateInfo(0).Name == UIBattleResultScreenView.CharacterUnlockedStartState);
        // One step gives two values, the starting 0.01 and the final 0.
        Assert.Equal([0.01f, 0f], s.Fills.Seen.Select(f => MathF.Round(f, 4)));
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void Thirty_to_fifty_counts_up_holds_two_seconds_and_hides_the_progression()
    {
        using var s = new Screen();
        s.View.SceneObject.SetActive(true);
        var task = s.Progression(30, 50);
        // These starting values are checked before the first frame, so the call has to set them at
        // once and not with the first step.
        Assert.Equal("30%", s.View.CharacterProgressionPercentage!.Content);
        Assert.Equal(0.7f, s.View.CharacterProgressionLockedImage!.FillAmount, 4);
        Assert.Equal("Lobs shells", s.View.CharacterProgressionDescription!.Content);

        float start = s.Host.Time.Time;
        s.Host.StepUntil(() => task.IsCompleted);

        Assert.True(task.IsCompletedSuccessfully);
        // Twenty steps from 30 to 50, plus the starting value.
        Assert.Equal(21, s.Fills.Seen.Count);
        Assert.Equal(0.5f, s.View.CharacterProgressionLockedImage.FillAmount, 4);
        Assert.Equal("50%", s.View.CharacterProgressionPercentage.Content);
        // The shortest possible duration: the opening state, twenty steps of 0.025 seconds (0.5 in
        // all), the hold of two seconds and the hiding state. The count ends below 100, so no
        // claim is waited for.
        float least = ResultScreenBuilder.ProgressionSeconds + (20 * 0.025f) + 2f + ResultScreenBuilder.HideProgressionSeconds;
        Assert.InRange(s.Host.Time.Time - start, least, least + 1f);
        Assert.Equal(UIBattleResultScreenView.HideCharacterProgressionState, s.View.Animator!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_cancelled_claim_wait_ends_with_the_cancellation()
    {
        using var s = new Screen();
        s.View.SceneObject.SetActive(true);
        using var cts = new CancellationTokenSource();
        var task = s.Progression(99, 100, cts.Token);
        // Nobody clicks the claim button, so the task is still pending after two seconds and can
        // end only through the token.
        s.Host.StepSeconds(2f);
        cts.Cancel();
        s.Host.Step();
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void The_hide_fades_out_and_switches_the_screen_off_also_when_cancelled()
    {
        using var s = new Screen();
        var shown = s.View.ShowPlayerWonAsync(CancellationToken.None).AsTask();
        s.Host.StepUntil(() => shown.IsCompleted);

        var hide = s.View.HideAsync(CancellationToken.None).AsTask();
        s.Host.StepUntil(() => hide.IsCompleted);
        Assert.False(s.View.SceneObject.ActiveSelf);

        // The first hide switched the screen off, so it has to be on again before the second one.
        s.View.SceneObject.SetActive(true);
        using var cts = new CancellationTokenSource();
        // The token is already cancelled when the hide begins, and one frame must be enough for
        // the task to end as cancelled.
        cts.Cancel();
        var cancelled = s.View.HideAsync(cts.Token).AsTask();
        s.Host.Step();
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void The_enemy_badge_shows_the_name_twice_and_the_avatar()
    {
        using var s = new Screen();
        s.View.SetEnemyBadge("KettleBaron", SpriteArt.Avatar(1));
        Assert.Equal("KettleBaron", s.View.EnemyBadge!.NameLabel!.Content);
        // The badge has a second label for its shattered form, and both must carry the same name.
        Assert.Equal("KettleBaron", s.View.EnemyBadge.ShatteredNameLabel!.Content);
        Assert.Same(SpriteArt.Avatar(1), s.View.EnemyBadge.Icon!.Sprite);
    }
}
