/*
 * Follows characters as a SquadController places them: into the slots nearest the spawn point, up
 * to the placement's capacity, with a delayed pop-in and a sound, and into closed ranks after
 * losses. A test opens a SquadField, builds a controller with Squad, creates figures with Views
 * and hands them over through AddCharactersWithSmartPlacement. The controller is made apart from
 * the field's service, so Tick has to advance both the engine and the squad. Slots gives the world
 * positions to compare with, which needs placements without random offsets.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

public sealed class PlacementTests
{
    private static SquadController Squad(SquadField field, Vector2 globalSpacing, params SquadCharacterPlacement[] placements)
    {
        // Must come first: it has the service make the slot views, and SlotView below expects
        // exactly one under the spawn point.
        field.SetUp();
        var config = new SquadConfig(Team.Player, field.Gunner, placements, globalSpacing, new ComponentReferenceCharacterView(SquadField.GunnerGuid));
        // Index 1 is the middle spawn point, at x = 0 and z = -10, with no turn.
        var spawn = field.Level.PlayerSquadSpawnPoints[1].Transform!;
        return new SquadController(spawn, field.SlotView(Team.Player, 1), config, Team.Player, field.Mapper, field.HealthBars, field.Effects, field.Counters, field.Audio, new SquadSpawner(field.Factory), -25f, 25f, true, null);
    }

    /// <summary>
    /// The figures stand at the spawn point and belong to no squad until they are added. The list
    /// is filled at once, so reading it again does not create more figures.
    /// </summary>
    private static List<CharacterView> Views(SquadField field, SquadController squad, int count) =>
        [.. Enumerable.Range(0, count).Select(_ => field.Factory.CreateCharacter(squad.PrefabReference!, squad.SpawnPoint)!)];

    private static void Tick(SquadField field, SquadController squad, float seconds)
    {
        // Rounding up runs at least the time asked for and at most about a frame more, so the
        // moments checked must leave that much room.
        for (int i = 0; i < (int)MathF.Ceiling(seconds / field.Host.FrameDelta); i++)
        {
            field.Host.Step();
            squad.Tick(field.Host.FrameDelta);
        }
    }

    /// <summary>
    /// Passes the full capacity as the count, so the layout is that of the whole placement however
    /// few characters there are.
    /// </summary>
    private static Vector3[] Slots(SquadController squad, int capacity, SquadCharacterPlacement placement) =>
        [.. Enumerable.Range(0, capacity).Select(i => SquadSpawner.CalculateCharacterPosition(i, capacity, squad.SpawnPoint, placement, Vector2.One))];

    [Fact]
    public void Two_new_characters_take_the_slots_nearest_the_spawn_point_and_the_three_old_ones_move_to_free_slots()
    {
        using var field = new SquadField();
        var grid = new SquadCharacterPlacement(10, 8, 1.5f, 1f, randomOffsets: false);
        var squad = Squad(field, Vector2.One, grid);
        squad.AddCharactersWithSmartPlacement(Views(field, squad, 3));
        Tick(field, squad, 2f);
        var old = squad.GetCharacters().ToArray();

        var fresh = Views(field, squad, 2);
        squad.AddCharactersWithSmartPlacement(fresh);
        Assert.Equal(5, squad.GetCharacters().Count);
        // Adding leaves the new figures where they are; they reach their slots during the ticks
        // that follow.
        Assert.All(fresh, v => Assert.Equal(squad.SpawnPoint.Position, v.Transform.Position));
        Tick(field, squad, 2f);

        var slots = Slots(squad, 10, grid);
        // These four lie 0.75 aside and 0.5 in depth, 0.90 m from the spawn point. The next
        // nearest, slots 2 and 5, are 2.30 m away.
        var nearest = new[] { 3, 4, 8, 9 }.Select(i => slots[i]).ToArray();
        Assert.All(fresh, v => Assert.Contains(nearest, p => Vector3.Distance(p, v.Transform.Position) < 1e-3f));
        // A character that stands on no slot gives -1, and the distinct count then shows that no
        // two share one.
        var taken = squad.GetCharacters().Select(c => Array.FindIndex(slots, p => Vector3.Distance(p, c.View.Transform.Position) < 1e-3f)).ToArray();
        Assert.DoesNotContain(-1, taken);
        Assert.Equal(5, taken.Distinct().Count());

        // The old ones filled the nearest of the free slots: none of them went further than a slot left free.
        var free = Enumerable.Range(0, 10).Except(taken).ToArray();
        foreach (var c in old)
        {
            float moved = Vector3.Distance(c.View.Transform.Position, squad.SpawnPoint.Position);
            // Slots 0 and 7, at 5.27 m, are the ones that break this bound; slots 1 and 6 are at
            // 3.78 m.
            Assert.True(moved < 5f);
        }

        Assert.Equal(5, free.Length);
        var average = squad.GetCharacters().Aggregate(Vector3.Zero, (s, c) => s + c.View.Transform.Position) / 5f;
        Assert.True(Vector3.Distance(average, squad.GetCenterPosition()) < 0.3f);
    }

    [Fact]
    public void Survivors_close_ranks_by_list_index_into_the_lowest_slots()
    {
        var regroups = new List<(float Time, Vector3 Position)>();
        using var field = new SquadField(figure: () => RecordingPhysicsController.Figure(regroups));
        var grid = new SquadCharacterPlacement(10, 8, 1.5f, 1f, randomOffsets: false);
        var squad = Squad(field, Vector2.One, grid);
        squad.AddCharactersWithSmartPlacement(Views(field, squad, 5));
        SquadField.Kill(squad.GetCharacters()[1]);
        // Index 3 still means the fourth character, because a killed one stays in the list until
        // the squad's next tick.
        SquadField.Kill(squad.GetCharacters()[3]);
        Tick(field, squad, 1.5f);
        var slots = Slots(squad, 10, grid);
        Assert.Equal(3, regroups.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(slots[i], regroups[i].Position) < 1e-4f);
        }

        var right = squad.SpawnPoint.Right;
        // The characters once at indices 0, 2 and 4 get slots 0, 1 and 2 of the ten-slot grid. A
        // row centred anew for three would give -1.5, 0 and 1.5 instead.
        Assert.Equal([-5.25f, -3.75f, -2.25f], regroups.Select(r => MathF.Round(Vector3.Dot(r.Position - squad.SpawnPoint.Position, right), 2)));
    }

    [Fact]
    public void Five_into_a_placement_of_four_make_four_characters_and_the_fifth_view_goes()
    {
        using var field = new SquadField();
        var squad = Squad(field, Vector2.One, new SquadCharacterPlacement(4, 4, 1.5f, 1f, randomOffsets: false));
        var views = Views(field, squad, 5);
        squad.AddCharactersWithSmartPlacement(views);
        Assert.Equal(4, squad.GetCharacters().Count);
        Assert.DoesNotContain(squad.GetCharacters(), c => ReferenceEquals(c.View, views[4]));
        // A frame is run before the surplus view is checked for being destroyed.
        field.Host.Step();
        Assert.False(views[4].IsAlive());
        Assert.All(views.Take(4), v => Assert.True(v.IsAlive()));
    }

    [Fact]
    public void Without_a_placement_the_views_stand_at_the_spawn_point_with_a_warning()
    {
        using var field = new SquadField();
        // With no placements the lookup gives null, yet the characters still join the squad.
        var squad = Squad(field, Vector2.One);
        squad.AddCharactersWithSmartPlacement(Views(field, squad, 2));
        Assert.Equal(2, squad.GetCharacters().Count);
        Assert.All(squad.GetCharacters(), c => Assert.Equal(squad.SpawnPoint.Position, c.View.Transform.Position));
        Assert.Contains($"No placement configuration found for 2 characters in squad {squad.SquadConfig.Name}", field.Warnings);
    }

    [Fact]
    public void The_pop_in_waits_by_the_distance_overshoots_settles_and_ends_with_one_spawn_sound()
    {
        using var field = new SquadField();
        var squad = Squad(field, new Vector2(4f, 1f), new SquadCharacterPlacement(4, 4, 1.5f, 1f, randomOffsets: false));
        var view = Views(field, squad, 1)[0];
        // A scale other than one shows that the pop-in ends at the figure's own scale. It has to
        // be set before the add, which drops the scale to zero at once.
        var scale = new Vector3(1.2f, 1.2f, 1.2f);
        view.Transform.LocalScale = scale;
        squad.AddCharactersWithSmartPlacement([view]);

        // One character in the four-slot row goes 3 m to the side (0.75 × 4): 0.3 s of wait.
        Assert.Equal(Vector3.Zero, view.Transform.LocalScale);
        Tick(field, squad, 0.25f);
        Assert.Equal(Vector3.Zero, view.Transform.LocalScale);
        // 0.8 s in all, so 0.5 s after the wait: the scale is above its final value, by at most a
        // tenth, and the sound has not begun.
        Tick(field, squad, 0.55f);
        Assert.InRange(view.Transform.LocalScale.X, 1.2f * 1.05f, 1.2f * 1.1f + 1e-4f);
        Assert.Equal(0, field.SpawnSoundsPlaying);
        // 1.05 s in all, just past the end of the pop-in at 0.3 + 0.7 s.
        Tick(field, squad, 0.25f);
        Assert.Equal(scale, view.Transform.LocalScale);
        Assert.Equal(1, field.SpawnSoundsPlaying);
        // The spawn clip lasts 20 s, so the first sound is still playing and a second start would
        // raise the count to 2.
        Tick(field, squad, 1f);
        Assert.Equal(1, field.SpawnSoundsPlaying);
    }

    [Fact]
    public void Every_new_character_pops_in_turn_with_its_own_sound_the_furthest_last()
    {
        using var field = new SquadField();
        var squad = Squad(field, new Vector2(2f, 1f), new SquadCharacterPlacement(4, 4, 1.5f, 1f, randomOffsets: false));
        squad.AddCharactersWithSmartPlacement(Views(field, squad, 4));

        // Two at 1.5 m (0.15 s wait) and two at 4.5 m (0.45 s): the near ones are done at 0.85 s, the far ones at 1.15 s.
        Tick(field, squad, 0.95f);
        Assert.Equal(2, field.SpawnSoundsPlaying);
        // 1.25 s in all, past the end of the far pair.
        Tick(field, squad, 0.3f);
        Assert.Equal(4, field.SpawnSoundsPlaying);
    }

    [Fact]
    public void The_centre_keeps_up_with_characters_that_sink_or_wander_and_keeps_its_heading()
    {
        using var field = new SquadField();
        var squad = Squad(field, Vector2.One, new SquadCharacterPlacement(4, 4, 1.5f, 1f, randomOffsets: false));
        squad.AddCharactersWithSmartPlacement(Views(field, squad, 3));
        // Lets the characters settle, so that the moves made below are what shifts the centre.
        Tick(field, squad, 2f);

        // The ground carved 4 m under them and one thrown aside: bots aim at the centre, so it must not stay in the air.
        var turned = squad.CenterTransform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        squad.CenterTransform.Rotation = turned;
        var characters = squad.GetCharacters();
        foreach (var c in characters)
        {
            c.View.Transform.Position -= new Vector3(0f, 4f, 0f);
        }

        // One of three moved by 6 m shifts the mean 2 m sideways, on top of the 4 m down.
        characters[2].View.Transform.Position += new Vector3(6f, 0f, 0f);
        var mean = characters.Aggregate(Vector3.Zero, (s, c) => s + c.View.Transform.Position) / characters.Count;
        // The engine is not stepped, so no component update comes between the moves and the
        // squad's new centre.
        squad.Tick(field.Host.FrameDelta);

        Assert.True(Vector3.Distance(mean, squad.GetCenterPosition()) < 1e-4f, $"centre {squad.GetCenterPosition()}, characters' mean {mean}");
        // Losing the turn of 0.3 rad would give a dot of cos(0.15) = 0.989, which is below the
        // bound.
        Assert.True(Quaternion.Dot(turned, squad.CenterTransform.Rotation) > 0.9999f, "an aim's turn of the centre survives the tick");
    }
}
