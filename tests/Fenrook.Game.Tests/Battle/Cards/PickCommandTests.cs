using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Commands;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Turns.Fakes;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Cards;

/// <summary>A player's pick through the pick command over the real card service, screens and squads.</summary>
public class PickCommandTests
{
    [Fact]
    public void A_clicked_reel_and_a_tapped_slot_end_the_pick_once_the_characters_stand_on_that_slot()
    {
        using var picker = new PickerFixture(deployOnSameSquadOnly: false);
        var world = picker.World;
        world.Put(Team.Player, 0, "B", 1);

        // Each character's template now arrives some frames after it was asked for.
        const int LoadFrames = 10;
        world.Field.Resources.LoadFrames = LoadFrames;
        var level = new FakeLevel { Overrides = new TurnDeploymentOverrideEntries(0, [null!, new TurnCardOverrideEntry(world.Deployments["A"], DeploymentTierType.Rare, null)]) };
        level.Unlocked.AddRange([world["A"], world["B"], world["C"]]);
        var squads = new SquadServiceTurnView(world.Squads);
        var cards = new CardServiceTurnView(new CardService(world.Config, world.Squads, level), squads);
        var meter = CardUseMeterScreen.Build(AssetCatalog.For(picker.Host.Engine));

        // The squad pick prompt stands in the scene as in the battle; a card pick leaves it dark.
        var prompt = PickSquadBanner.Build();
        picker.Host.Step();
        meter.Show();
        meter.SetMeter(0, 1);
        var selector = new PlayerDeploymentSelector(squads, world.Field.BattleCamera, new CardSlotsTurnView(picker.View), meter, new FakeLevelConfig());
        var command = new PickCardCommand(cards, squads, Team.Player, selector, 1, 0);

        using var _ = FrameScheduler.For(picker.Host.Engine).Context.Install();
        var pick = command.ExecuteAsync(CancellationToken.None);
        picker.Host.StepUntil(() => picker.View.Slots.All(s => s.IsIdle && s.IsListening), 300, "the reels to rest");
        picker.Host.Tap(picker.CentreOf(1));

        // A's Rare card may go to any empty slot, so it waits for a tap on one: slot 0 holds B's.
        picker.Host.StepUntil(() => !picker.View.SceneObject.ActiveSelf && !meter.SceneObject.ActiveSelf, 60, "the slot prompt");
        Assert.Equal([false, true, true, true], Enumerable.Range(0, 4).Select(s => world.Field.SlotView(Team.Player, s).SelectionRing!.SceneObject.ActiveSelf));
        picker.Host.Tap(SlotPoint(world, 0));
        picker.Host.Step(2);
        Assert.False(pick.IsCompleted);

        picker.Host.Tap(SlotPoint(world, 2));
        int frames = picker.Host.StepUntil(() => pick.IsCompleted, 200, "the pick to end");

        // Counted the moment the pick ends, before any later frame: both loads have been waited for.
        Assert.Equal(CommandResult.Completed, PickerFixture.ResultOf(pick));
        Assert.True(frames >= 2 * LoadFrames, $"the pick ended {frames} frames after the tap");
        Assert.True(world.Squads.TryGetSquadAtSlot(2, Team.Player, out var squad));
        Assert.Equal(2, squad.GetCharacters().Count);
        Assert.Equal([(world["B"], 1), (world["A"], 2)], command.CollectFieldState().Select(e => ((e.Character as CharacterConfigTurnView)!.Config, e.Amount)));
        Assert.True(meter.SceneObject.ActiveSelf);
        Assert.All(Enumerable.Range(0, 4), s => Assert.False(world.Field.SlotView(Team.Player, s).SelectionRing!.SceneObject.ActiveSelf));
        Assert.Equal((0f, 0f), (prompt.PlayerTurnGroup!.Alpha, prompt.EnemyTurnGroup!.Alpha));
        Assert.Empty(picker.Host.Log.Lines(LogSink.Error));
        Assert.Empty(picker.Host.Log.Lines(LogSink.Exception));
    }

    private static Vector2 SlotPoint(CardWorld world, int slot)
    {
        var point = world.Field.Level.PlayerSquadSpawnPoints[slot].Transform!.Position + new Vector3(0f, 0.3f, 0f);
        var screen = world.Field.Camera.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }
}
