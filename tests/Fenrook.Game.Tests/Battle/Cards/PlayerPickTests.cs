using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Cards;

/// <summary>
/// A whole player pick, headless and scripted: options from the card service, the picker, the
/// click, the card applied to the squads and the meter moved on. The squad service is
///  the real one is on this branch.
/// </summary>
public class PlayerPickTests
{
    [Fact]
    public void A_player_pick_spins_chooses_by_click_and_grows_the_squad_by_the_rare_amount()
    {
        using var picker = new PickerFixture(deployOnSameSquadOnly: true);
        picker.Host.FrameDelta = 0.02f;
        var world = picker.World;
        world.Put(Team.Player, 0, "A", 4);
        var level = new FakeLevel { Overrides = new TurnDeploymentOverrideEntries(0, [null!, new TurnCardOverrideEntry(world.Deployments["A"], DeploymentTierType.Rare, null)]) };
        level.Unlocked.AddRange([world["A"], world["B"], world["C"]]);
        var service = new CardService(world.Config, world.Squads, level);
        var meter = CardUseMeterScreen.Build(AssetCatalog.For(picker.Host.Engine));
        picker.Host.Step();
        meter.Show();
        meter.SetMeter(0, 2);

        using var _ = FrameScheduler.For(picker.Host.Engine).Context.Install();
        var scheduler = FrameScheduler.For(picker.Host.Engine);
        // Let the squad's spawn sound end, so only this pick's waits come and go from here.
        picker.Host.StepSeconds(21f);
        int waitsBefore = scheduler.PendingCount(FramePhase.Update) + scheduler.PendingCount(FramePhase.FixedUpdate);
        var options = service.GenerateNewOptions([new CharacterAmount(world["A"], 4)], Team.Player, 1, 0);
        var chosenCard = Assert.IsType<DeploymentCard>(options[1]);
        Assert.Equal((DeploymentTierType.Rare, 2), (chosenCard.Tier, chosenCard.Amount));
        picker.View.SetupCards(options);
        var choice = picker.View.RollAndWaitForSelectionAsync(null, CancellationToken.None).AsTask();

        // Every face's y each fixed step (one a frame at 0.02 s): they move, wrap and stop in order.
        var last = new float[3, 3];
        int wraps = 0;
        var stoppedAt = new List<int>();
        var moved = new bool[3];
        for (int frame = 0; frame < 150 && stoppedAt.Count < 3; frame++)
        {
            picker.Host.Step();
            for (int r = 0; r < 3; r++)
            {
                var reel = picker.Reel(r);
                for (int f = 0; f < 3; f++)
                {
                    float y = reel.AllCards[f].AnchoredPosition.Y;
                    wraps += y - last[r, f] > 200f ? 1 : 0;
                    last[r, f] = y;
                }

                moved[r] |= !reel.IsIdle;
                if (moved[r] && reel.IsIdle && !stoppedAt.Contains(r))
                {
                    stoppedAt.Add(r);
                    Assert.Equal(stoppedAt.Count, picker.StopSounds);
                }
            }
        }

        Assert.Equal([0, 1, 2], stoppedAt);
        Assert.True(wraps > 0);
        var face = picker.Reel(1).MainCard!;
        Assert.Equal(0f, face.RectTransform!.AnchoredPosition.Y);
        Assert.Equal(("Gunner", "+2", "Rare"), (face.NameText!.Content, face.AmountText!.Content, face.TierText!.Content));

        picker.Host.Tap(picker.CentreOf(1));
        picker.Host.StepUntil(() => choice.IsCompleted, 30);
        int index = PickerFixture.ResultOf(choice);
        Assert.Equal(1, index);
        Assert.False(picker.View.SceneObject.ActiveSelf);

        // Not targeted: the squad of A on slot 0 has room, so the card goes there, capped at MaxUnits.
        Assert.False(options[index].IsTargeted);
        options[index].Apply();
        Assert.Equal(5, world.CountAt(Team.Player, 0));
        Assert.Equal([0], Enumerable.Range(0, 4).Where(s => world.Squads.TryGetSquadAtSlot(s, Team.Player, out var none) && none is not null));

        meter.SetMeter(1, 2);
        Assert.True(meter.Items[0].FillObject!.ActiveSelf);
        Assert.True(meter.Items[1].SceneObject.ActiveSelf && meter.Items[1].ProgressBarRoot!.ActiveSelf && !meter.Items[1].FillObject!.ActiveSelf);

        // A second pick leaves nothing of the first behind: no listener, no wait still polling.
        options = service.GenerateNewOptions([new CharacterAmount(world["A"], 5)], Team.Player, 1, 1);
        picker.View.SetupCards(options);
        var second = picker.View.RollAndWaitForSelectionAsync(null, CancellationToken.None).AsTask();
        picker.Host.StepUntil(() => picker.View.Slots.All(s => s.IsIdle && s.IsListening), 150);
        Assert.All(picker.View.Slots, s => Assert.Equal(1, s.SelectButton!.ListenerCount));
        picker.Host.Tap(picker.CentreOf(2));
        picker.Host.StepUntil(() => second.IsCompleted, 30);
        Assert.Equal(2, PickerFixture.ResultOf(second));
        Assert.All(picker.View.Slots, s => Assert.Equal(0, s.SelectButton!.ListenerCount));

        // The waits the choices ended leave no failure behind.
        // Once the minute-long stop sounds have ended, no wait of either pick is left polling.
        picker.Host.StepSeconds(61f);
        Assert.Equal(waitsBefore, scheduler.PendingCount(FramePhase.Update) + scheduler.PendingCount(FramePhase.FixedUpdate));
        Assert.Empty(picker.Host.Log.Lines(LogSink.Error));
        Assert.Empty(picker.Host.Log.Lines(LogSink.Exception));
    }
}
