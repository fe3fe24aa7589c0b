/*
 * Tests SquadSpawner's direct placement and the state of a squad whose characters are still
 * loading. The first test calls the spawner itself on hand-made views and reads their positions
 * relative to the parent; the second goes through the squad service and uses delayed loads to hold
 * a squad empty for a few frames.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

public sealed class DirectPlacementTests
{
    [Fact]
    public void Direct_placement_lays_out_views_by_mode_without_global_spacing()
    {
        using var field = new SquadField();
        var parent = field.Level.PlayerSquadSpawnPoints[1].Transform!;
        var spawner = new SquadSpawner(field.Factory);
        var views = Enumerable.Range(0, 3).Select(_ => EngineObject.Instantiate(new ObjectTemplate("F", "00000000000000000000000000000d01", SquadField.BoxFigure)).GetComponent<CharacterView>()!).ToList();

        // Three views at spacing 2 are centred on the parent, giving -2, 0 and 2. Positions are
        // rounded to three decimals so that float noise does not matter.
        spawner.PositionCharacters(views, parent, new SquadCharacterPlacement(10, 8, 2f, 1f, randomOffsets: false));
        Assert.Equal([-2f, 0f, 2f], views.Select(v => MathF.Round(v.Transform.Position.X - parent.Position.X, 3)));

        // Custom rows: offsets are distances here, added whether or not the row asks for them.
        spawner.PositionCharacters(views, parent, new SquadCharacterPlacement([new PlacementRow { UnitsCount = 2, OffsetX = 0.25f }, new PlacementRow { UnitsCount = 2 }]));
        // The first row's places at -0.5 and 0.5 shift by 0.25. The third view takes the first
        // place of the second row, -0.5, and is not centred although it stands there alone.
        Assert.Equal([-0.25f, 0.75f, -0.5f], views.Select(v => MathF.Round(v.Transform.Position.X - parent.Position.X, 3)));
        Assert.Equal([0.5f, 0.5f, -0.5f], views.Select(v => MathF.Round(v.Transform.Position.Z - parent.Position.Z, 3)));

        var slot = new SceneObject("Slot").Transform;
        slot.SetPositionAndRotation(new Vector3(3f, 1f, 2f), Rotations.Euler(0f, 45f, 0f));
        var before = views[1].Transform.Position;
        // A null slot leaves its view where it was, and a view beyond the end of the list is
        // accepted.
        spawner.PositionCharacters(views, parent, new SquadCharacterPlacement([slot, null]));
        Assert.Equal(slot.Position, views[0].Transform.Position);
        Assert.Equal(before, views[1].Transform.Position);
        // More slots than views, here none at all, must not throw.
        spawner.PositionCharacters([], parent, new SquadCharacterPlacement([slot]));
    }

    [Fact]
    public void A_squad_still_waiting_for_its_characters_is_listed_with_the_smallest_ring_and_is_no_target()
    {
        using var field = new SquadField();
        field.SetUp();
        field.Deploy(0, Team.Player, field.Gunner, 1);
        // Set after the player's squad has loaded, so only the enemy deployment has to wait.
        field.Resources.LoadFrames = 5;
        var pending = field.Deploy(2, Team.Enemy, field.Gunner, 2);
        var waiting = field.Squad(Team.Enemy, 2);
        Assert.Empty(waiting.GetCharacters());
        // Empty but still loading is not eliminated, otherwise the squad would be removed before
        // its fighters arrive.
        Assert.False(waiting.IsEliminated);

        field.Service.ActivateSelectionRingsForSlots(Team.Enemy);
        Assert.Equal(new Vector2(10f, 10f), waiting.SlotView.SelectionRing!.Size);
        Assert.Null(field.Service.GetTargetEnemySquad(field.Squad(Team.Player, 0)));

        field.Host.StepUntil(() => pending.IsCompleted, 60);
        Assert.Equal(2, waiting.GetCharacters().Count);
        // The same squad object becomes a target once its characters have joined.
        Assert.Same(waiting, field.Service.GetTargetEnemySquad(field.Squad(Team.Player, 0)));
        Assert.Empty(field.Eliminated);
    }
}
