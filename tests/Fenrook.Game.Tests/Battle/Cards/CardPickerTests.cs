/*
 * Plays the card picker through a test host, from laying out the reels to the finished choice. The
 * selection tests follow one order: set up the cards, install the frame scheduler's context, start
 * the roll without awaiting it, then step the host and tap reels. The pending task ends with the
 * index of the chosen reel, or -1 when cancelled. Nothing moves unless the test steps or taps, so
 * states between frames can be checked exactly.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Content.Cards;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Cards;

public class CardPickerTests
{
    [Fact]
    public void The_picker_starts_hidden_and_builds_reels_of_three_faces()
    {
        using var picker = new PickerFixture();
        Assert.False(picker.View.SceneObject.ActiveSelf);
        picker.View.SetupCards(picker.Options("A", "B", "heal-all"));
        var reel = picker.Reel(2);
        Assert.Equal(3, reel.AllCards.Count);
        Assert.Equal(CardFaceTemplates.FaceHeight * 3, reel.GetTotalHeight);
        // The faces lie one face height apart with the middle one at 0, the position each reel
        // must return to after a roll.
        Assert.Equal((CardFaceTemplates.FaceHeight, 0f, -CardFaceTemplates.FaceHeight), (reel.AllCards[0].AnchoredPosition.Y, reel.AllCards[1].AnchoredPosition.Y, reel.AllCards[2].AnchoredPosition.Y));
        var heal = reel.MainCard!;
        Assert.Equal(("Heal All", "100%", "Rare"), (heal.NameText!.Content, heal.AmountText!.Content, heal.TierText!.Content));
        Assert.Equal(("Gunner", "+2", "Rare"), (picker.Reel(0).MainCard!.NameText!.Content, picker.Reel(0).MainCard!.AmountText!.Content, picker.Reel(0).MainCard!.TierText!.Content));
    }

    [Fact]
    public void Reels_stop_in_order_with_one_sound_each_and_a_click_on_a_stopped_reel_chooses_it()
    {
        using var picker = new PickerFixture();
        picker.View.SetupCards(picker.Options("A", "B", "C"));
        // Installed before the roll starts, because an await captures the context current at that
        // moment; the continuations then run as the host steps.
        using var _ = FrameScheduler.For(picker.Host.Engine).Context.Install();
        var choice = picker.View.RollAndWaitForSelectionAsync(null, CancellationToken.None).AsTask();

        // Every face's y each fixed step: they move, and reels come to rest in order.
        var restedAt = new int[3];
        // Set once a reel has been seen away from idle. A reel still waiting for its turn is idle
        // too, and without this flag it would count as already at rest.
        var moved = new bool[3];
        var seenY = new HashSet<float>[3] { [], [], [] };
        // Frames count from 1 because 0 in restedAt means not yet at rest; the loop ends when each
        // reel has its frame, or at the limit of 200.
        for (int frame = 1; frame < 200 && restedAt.Contains(0); frame++)
        {
            picker.Host.Step();
            for (int r = 0; r < 3; r++)
            {
                seenY[r].Add(picker.Reel(r).AllCards[1].AnchoredPosition.Y);
                moved[r] |= !picker.Reel(r).IsIdle;
                if (restedAt[r] == 0 && picker.Reel(r).IsIdle && moved[r])
                {
                    restedAt[r] = frame;
                    // Checked in the frame the reel comes to rest: reel 0 must find one sound and
                    // reel 2 three. Two reels stopping in the same frame would fail here.
                    Assert.Equal(r + 1, picker.StopSounds);
                }
            }

            // A click on a reel that still spins does nothing.
            if (frame == 5)
            {
                // Reel 2 is the last to stop, so it is certain to be spinning at frame 5.
                picker.Host.Tap(picker.CentreOf(2));
                Assert.False(choice.IsCompleted);
            }
        }

        Assert.True(restedAt[0] < restedAt[1] && restedAt[1] < restedAt[2], string.Join(",", restedAt));
        // More than ten distinct heights show that the faces travelled rather than jumped to their
        // end.
        Assert.All(seenY, ys => Assert.True(ys.Count > 10));
        Assert.Equal(0f, picker.Reel(1).AllCards[1].AnchoredPosition.Y);

        picker.Host.Tap(picker.CentreOf(1));

        // The panel fades out over 0.3 s of unscaled time, then deactivates.
        var group = picker.View.CanvasGroup!;
        // The tap has already carried the fade below full alpha, though no step was made in
        // between. The group stops taking input at once, so a second click cannot change the
        // choice while it fades.
        Assert.False(choice.IsCompleted);
        Assert.True(group.Alpha is > 0f and < 1f);
        Assert.False(group.Interactable);
        // Halving the time scale tells the clocks apart: a fade on scaled time would need about
        // twice the frames and miss the range below.
        picker.Host.Engine.Time.TimeScale = 0.5f;
        int frames = picker.Host.StepUntil(() => choice.IsCompleted, 60);
        Assert.InRange(frames, 15, 19);
        Assert.Equal(1, PickerFixture.ResultOf(choice));
        Assert.False(picker.View.SceneObject.ActiveSelf);
        Assert.All(picker.View.Slots, s => Assert.False(s.IsListening || s.SelectButton!.Interactable));
        // A listener left behind would still answer clicks in the next roll.
        Assert.Equal(0, picker.View.Slots.Sum(s => s.SelectButton!.ListenerCount));
    }

    [Fact]
    public void A_click_on_a_stopped_reel_stops_the_others_at_once_without_a_sound()
    {
        using var picker = new PickerFixture();
        picker.View.SetupCards(picker.Options("A", "B", "C"));
        using var _ = FrameScheduler.For(picker.Host.Engine).Context.Install();
        var choice = picker.View.RollAndWaitForSelectionAsync(null, CancellationToken.None).AsTask();
        // Waits for listening as well as idle, since a stopped reel takes a click only once its
        // listener is attached.
        picker.Host.StepUntil(() => picker.Reel(0).IsIdle && picker.Reel(0).IsListening, 120);
        Assert.False(picker.Reel(2).IsIdle);
        picker.Host.Tap(picker.CentreOf(0));
        // Longer than the 0.3 s fade, so the choice has completed when it is read.
        picker.Host.StepSeconds(0.4f);
        Assert.Equal(0, PickerFixture.ResultOf(choice));
        // The one sound belongs to reel 0, which stopped by itself; the two reels cut short add
        // none, yet rest exactly at 0.
        Assert.Equal(1, picker.StopSounds);
        Assert.All(picker.View.Slots, s => Assert.Equal(0f, s.AllCards[1].AnchoredPosition.Y));
    }

    [Fact]
    public void A_tutorial_pick_arms_only_the_forced_reel_and_shows_its_hint_a_second_after_it_stops()
    {
        using var picker = new PickerFixture();
        picker.View.SetupCards(picker.Options("A", "B", "C"));
        using var _ = FrameScheduler.For(picker.Host.Engine).Context.Install();
        // The list holds the indexes of the reels that may be chosen, here only the middle one.
        var choice = picker.View.RollAndWaitForSelectionAsync([1], CancellationToken.None).AsTask();

        // Reel 0 is not forced, so reel 1 starts with it; reel 2 waits the 0.1 s after the forced reel.
        Assert.True(picker.Reel(0).IsRolling && picker.Reel(1).IsRolling);
        Assert.False(picker.Reel(2).IsRolling);
        picker.Host.StepUntil(() => picker.View.Slots.All(s => s.IsIdle), 200);
        int idleFrame = picker.Host.Time.FrameCount;
        Assert.False(picker.Reel(1).TutorialRoot!.ActiveSelf);
        // The hint was still hidden when the last reel came to rest, so it has to appear during
        // these further steps.
        picker.Host.StepUntil(() => picker.Reel(1).TutorialRoot!.ActiveSelf, 120);
        Assert.False(picker.Reel(0).IsListening || picker.Reel(2).IsListening);
        // Reel 0 is at rest but not armed, so this tap must leave the choice open.
        picker.Host.Tap(picker.CentreOf(0));
        Assert.False(choice.IsCompleted);
        picker.Host.Tap(picker.CentreOf(1));
        picker.Host.StepSeconds(0.4f);
        Assert.Equal(1, PickerFixture.ResultOf(choice));
        Assert.False(picker.Reel(1).TutorialRoot!.ActiveSelf);
        Assert.True(picker.Host.Time.FrameCount > idleFrame);
    }

    [Fact]
    public void A_cancelled_choice_gives_minus_one_and_leaves_no_listener()
    {
        using var picker = new PickerFixture();
        picker.View.SetupCards(picker.Options("A", "B", "C"));
        using var _ = FrameScheduler.For(picker.Host.Engine).Context.Install();
        using var cts = new CancellationTokenSource();
        var choice = picker.View.RollAndWaitForSelectionAsync(null, cts.Token).AsTask();
        picker.Host.StepUntil(() => picker.Reel(0).IsListening, 120);
        cts.Cancel();
        // Two steps let the cancelled wait resume and detach its listeners. The -1 cannot be
        // mistaken for a reel, whose indexes run from 0 to 2.
        picker.Host.Step(2);
        Assert.Equal(-1, PickerFixture.ResultOf(choice));
        Assert.All(picker.View.Slots, s => Assert.False(s.IsListening));
        Assert.Equal(0, picker.View.Slots.Sum(s => s.SelectButton!.ListenerCount));
    }

    [Fact]
    public void A_reel_without_a_main_face_does_not_roll()
    {
        using var picker = new PickerFixture();
        // One option for three reels leaves reel 1 without faces, so starting its roll must leave
        // it idle.
        picker.View.SetupCards([picker.Options("A")[0]]);
        picker.Reel(1).StartRoll(true, 10f);
        Assert.True(picker.Reel(1).IsIdle);
        Assert.Empty(picker.Reel(1).AllCards);
    }
}
