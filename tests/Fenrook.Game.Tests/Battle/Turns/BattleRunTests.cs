/*
 * Plays complete battles through the real `TurnBasedBattleFlow`, with fakes for the services
 * around it and a `PlayerDriver` acting as the player. `Battle` builds the field so that the
 * winner is settled beforehand, then returns the flow together with the driver. Both share one
 * `PointerAimingInput`, which is how the driver's pointer reaches the flow's aiming. Damage is
 * simulated in the projectile launch callback, and the squads' `Tick` is hooked into the frames.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Game.Tests.Battle.Turns.Fakes;
using Fenrook.Game.Tests.Battle.Units;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns;

/// <summary>Whole battles on the real flow and commands over fakes of the services, the player played by the pointer driver.</summary>
public class BattleRunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_battle_runs_from_the_first_picks_to_the_elimination(bool playerWins)
    {
        using var field = new TurnsField();
        var (flow, driver) = Battle(field, playerWins);

        bool won = field.Run(flow.ExecuteBattleLogicAsync(CancellationToken.None), 20000);

        Assert.Equal(playerWins, won);
        Assert.Equal(playerWins ? 1 : 0, field.Level.LevelsWon);
        // The phase gives the player one pick, so one reel click and one slot tap are expected
        // whoever wins. Aims depend on how many turns are played, hence the lower bound.
        Assert.Equal(1, driver.ReelClicks);
        Assert.Equal(1, driver.SlotTaps);
        Assert.True(driver.Aims >= 1);
        Assert.Contains(field.LogLines, l => l.Contains(playerWins ? "Player wins battle!" : "Enemy wins battle!", StringComparison.Ordinal));
        flow.Dispose();
    }

    /// <summary>
    /// Slot 0 of each side holds a squad, the player's slot 1 is empty for the first pick; each
    /// central shot removes one character of the other side's first squad.
    /// </summary>
    internal static (TurnBasedBattleFlow Flow, PlayerDriver Driver) Battle(TurnsField field, bool playerWins)
    {
        field.FreezeCamera();
        field.LevelConfig.FirstTurnMode = playerWins ? FirstTurnMode.Player : FirstTurnMode.Enemy;
        field.LevelConfig.Phases.Add((1, 1, 1));
        var config = new FakeCharacterConfig(cooldown: 1);
        // The weaker side starts with 1 character and gains 1 from its card, so two central hits
        // finish it. The stronger side has 3 + 1 = 4 and also moves first, which settles the
        // result.
        field.Squads.Add(Team.Player, playerWins ? 3 : 1, config);
        field.Squads.AddEmptySlot(Team.Player);
        var enemy = field.Squads.Add(Team.Enemy, playerWins ? 1 : 3, config);
        field.AddSlotCollider(Team.Player, 0, -2f);
        field.AddSlotCollider(Team.Player, 1, 0f);
        field.AddSlotCollider(Team.Enemy, 0, 3f);
        field.SlotsView.ReelPoints = [new Vector2(400f, 600f), new Vector2(640f, 600f), new Vector2(880f, 600f)];
        field.SlotsView.RollFrames = 20;
        field.CardService.Options = (team, _, _) => team == Team.Player ? PlayerCards(field, config) : [EnemyCard(enemy), EnemyCard(enemy), EnemyCard(enemy)];
        field.Projectiles.OnLaunch = (squad, central) =>
        {
            var target = squad.Team == Team.Player ? Team.Enemy : Team.Player;
            // Non-central shots remove nothing. The first occupied slot is taken even if its squad
            // is already empty, and the shot is then spent without moving on to the next squad.
            if (central && field.Squads.Slots[target].FirstOrDefault(s => s is not null) is { } hit && hit.Characters.Count > 0)
            {
                hit.Characters.RemoveAt(0);
                field.Squads.LastDamagedSquad = hit;
            }
        };
        FrameHook.Add(field.Squads.Tick);
        var aim = new PointerAimingInput();
        field.Inputs.Player.Script.Clear();
        var flow = new TurnBasedBattleFlow(
            field.Squads,
            field.Navigation,
            field.Level,
            field.Cameras,
            field.Aim,
            field.Projectiles,
            new DriverInputs(aim, field.Inputs.Bot),
            field.InputAB,
            field.CardService,
            field.Meter,
            field.SlotsView,
            field.Banner,
            field.Loggers,
            field.TeamBars);
        return (flow, new PlayerDriver(field, aim));
    }

    private static IBattleCard?[] PlayerCards(TurnsField field, FakeCharacterConfig config)
    {
        // The same card fills all three reels, so any click gives the same pick. Its single valid
        // slot is the empty slot 1, which forces the slot tap; being targeted, it is placed with a
        // slot, as `slot!` requires.
        var card = new FakeCard("recruit", targeted: true, character: config) { ValidSlots = { 1 } };
        card.OnPlaced = slot => field.Squads.Slots[Team.Player][slot!.Value] = new FakeSquad(Team.Player, 1, config, "recruits");
        return [card, card, card];
    }

    private static FakeCard EnemyCard(FakeSquad enemy) =>
        new("reinforce") { OnPlaced = _ => enemy.Characters.Add(new FakeCharacter()) };

    private sealed class DriverInputs(PointerAimingInput player, FakeAimingInput bot) : Fenrook.Battle.CharacterAim.IBattleAimingInputFactory
    {
        public Fenrook.Battle.CharacterAim.IBattleAimingInput? Create(object? aimingInputConfig) => aimingInputConfig switch
        {
            "player" => player,
            "bot" => bot,
            _ => null,
        };
    }
}
