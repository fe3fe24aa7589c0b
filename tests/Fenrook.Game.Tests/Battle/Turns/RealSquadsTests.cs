/*
 * Runs turn code against a real SquadField through SquadServiceTurnView, which wraps each
 * SquadController in a view. Both tests deploy squads, let two seconds pass, and only then create
 * the view over the field's service. The first drives a selection by pointer, the second kills a
 * squad and listens for the event.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Commands;
using Fenrook.Game.Tests.Battle.Squads;
using Fenrook.Game.Tests.Battle.Turns.Fakes;
using Fenrook.Logging;

namespace Fenrook.Game.Tests.Battle.Turns;

/// <summary>The turn steps over the real squad service, characters and configs.</summary>
public class RealSquadsTests
{
    [Fact]
    public void A_held_touch_slides_from_a_resting_squad_to_a_ready_one_on_the_real_squads()
    {
        using var field = new SquadField(playerSlots: 2, enemySlots: 1);
        field.SetUp();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        field.Deploy(1, Team.Player, field.Mortar, 1);
        field.Host.StepSeconds(2f);
        var squads = new SquadServiceTurnView(field.Service);
        var resting = squads.View(field.Squad(Team.Player, 0));
        var ready = field.Squad(Team.Player, 1);
        squads.SetCooldown(resting, 2);
        var aim = new FakeAimService();
        var command = new PlayerSquadSelectionCommand(squads, field.BattleCamera, aim, new FakePickSquadView(), new FakeLevelConfig(), new PrefixedLoggerFactory());
        var selection = command.ExecuteAsync(CancellationToken.None);
        // The selection has to be running before the press, because a touch held from earlier does
        // not count.
        field.Host.Step(3);

        field.Host.PointerDown(ScreenPoint(field, resting.Controller));
        field.Host.Step(5);
        Assert.False(selection.IsCompleted);
        // The pointer moves without being lifted, so one continuous touch first rests on the
        // cooling squad and then picks the ready one.
        field.Host.PointerMove(ScreenPoint(field, ready));
        field.Host.Step();

        Assert.True(selection.IsCompletedSuccessfully);
        // The aim service receives a view, so identity is checked on the controller inside it.
        Assert.Same(ready, Assert.IsType<SquadTurnView>(aim.ActiveSquad).Controller);
        Assert.Equal(2, squads.GetCooldown(resting));
        squads.DecrementCooldowns();
        Assert.Equal(1, squads.GetCooldown(resting));
    }

    [Fact]
    public void The_real_squads_report_an_elimination_and_their_fighters_through_the_views()
    {
        using var field = new SquadField(playerSlots: 1, enemySlots: 1);
        field.SetUp();
        field.Deploy(0, Team.Enemy, field.Gunner, 3);
        field.Host.StepSeconds(2f);
        var squads = new SquadServiceTurnView(field.Service);
        var eliminated = new List<Team>();
        squads.TeamEliminated += eliminated.Add;

        Assert.True(squads.TryGetSquads(Team.Enemy, out var list));
        var squad = Assert.Single(list);
        Assert.Equal(3, squad.GetCharacters().Count);
        // Index 1 of three: the central character is the one at half the count, rounded down.
        Assert.Same(squad.GetCharacters()[1], squad.GetCentralCharacter());
        Assert.Equal(field.Gunner.Cooldown, squad.CharacterConfig!.Cooldown);
        Assert.False(CommandSteps.AnyCharactersInState(squads, CommandSteps.UnreturnedStates));
        // ToList takes a copy, so a kill that changes the squad's own list cannot break the loop.
        foreach (var character in field.Squad(Team.Enemy, 0).GetCharacters().ToList())
        {
            SquadField.Kill(character);
        }

        field.Host.Step(3);
        Assert.Equal([Team.Enemy], eliminated);
    }

    /// <summary>
    /// Aims 0.3 above the squad's spawn point and drops the depth from the projected position.
    /// </summary>
    private static Vector2 ScreenPoint(SquadField field, Fenrook.Battle.Squads.SquadController squad)
    {
        var screen = field.Camera.WorldToScreenPoint(squad.SpawnPoint.Position + new Vector3(0f, 0.3f, 0f));
        return new Vector2(screen.X, screen.Y);
    }
}
