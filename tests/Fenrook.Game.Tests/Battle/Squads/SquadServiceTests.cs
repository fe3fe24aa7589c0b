/*
 * Checks how the squad service creates, fills, looks up, marks and removes squads, by running it
 * inside a `SquadField` harness. A test builds its own field, deploys characters to a team's slot,
 * then reads the squad back through the service. `Deploy` takes effect at once, but a killed
 * character leaves its squad when `Host.Step` runs a frame, so checks on deaths must follow a
 * step. The field also collects eliminated teams, errors and warnings, which the assertions read
 * in place of return values. `SetUp` has to run before the first deployment or pre-placement.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

public sealed class SquadServiceTests
{
    /// <summary>
    /// The arguments are slot counts per side, so the default gives slots 0 to 2. The caller owns
    /// the field and disposes it. Tests that need their own spawn points or no level construct
    /// `SquadField` directly, because `SetUp` has already run on what this returns.
    /// </summary>
    private static SquadField Field(int player = 3, int enemy = 3)
    {
        var field = new SquadField(player, enemy);
        field.SetUp();
        return field;
    }

    /// <summary>
    /// A team that has never had a squad gives false, while one that lost its last squad gives true
    /// with an empty list. A true result therefore does not prove that a squad is left.
    /// </summary>
    [Fact]
    public void Squad_lists_exist_from_a_team_first_squad_and_stay_once_empty()
    {
        using var field = Field();
        Assert.False(field.Service.TryGetSquads(Team.Player, out _));
        // The deployment has finished when the call returns. Other tests rely on this when they
        // drop the task and fetch the squad on the next line.
        Assert.True(field.Deploy(1, Team.Player, field.Gunner, 2).IsCompletedSuccessfully);
        Assert.True(field.Service.TryGetSquads(Team.Player, out var squads));
        Assert.Single(squads);
        Assert.False(field.Service.TryGetSquads(Team.Enemy, out _));

        foreach (var c in squads[0].GetCharacters())
        {
            SquadField.Kill(c);
        }

        field.Host.Step();
        Assert.True(field.Service.TryGetSquads(Team.Player, out var after));
        // The same list instance is emptied, not replaced, so a reference taken earlier still
        // shows the team's current state.
        Assert.Same(squads, after);
        Assert.Empty(after);
        Assert.Equal([Team.Player], field.Eliminated);
        // Five more frames with an empty list must not raise the event again: it marks the fall of
        // the team, not the state of having no squads.
        field.Host.Step(5);
        Assert.Single(field.Eliminated);
    }

    [Fact]
    public void Slot_lookups_compare_slot_views_around_a_team_first_and_last_squad()
    {
        // Slot 1 stays empty, so the second squad deployed sits on slot 2. A lookup that took a
        // squad's place in the list for its slot index would give 1 for it and fail here.
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 1);
        field.Deploy(2, Team.Player, field.Mortar, 1);
        var first = field.Squad(Team.Player, 0);
        var last = field.Squad(Team.Player, 2);
        var s = field.Service;

        Assert.Equal(3, s.GetSlotsCount(Team.Player));
        // The enemy has no squads yet, so the indices must come from the level's slots and not
        // from the squad list.
        Assert.Equal([0, 1, 2], s.GetAllSlotIndices(Team.Enemy));
        Assert.Equal(0, s.GetSlotIndexForSquad(first));
        Assert.Equal(2, s.GetSlotIndexForSquad(last));
        Assert.True(s.IsSlotValid(2, Team.Player));
        Assert.False(s.IsSlotValid(3, Team.Player));
        Assert.False(s.IsSlotValid(-1, Team.Player));
        // An empty slot, an index past the end and a team without any squad list all give the same
        // false answer, without an exception.
        Assert.False(s.TryGetSquadAtSlot(1, Team.Player, out var none));
        Assert.Null(none);
        Assert.False(s.TryGetSquadAtSlot(3, Team.Player, out _));
        Assert.False(s.TryGetSquadAtSlot(0, Team.Enemy, out _));

        Assert.True(s.TryGetSquadSlot(last.SelectionCollider!, Team.Player, out int slot, out var found));
        Assert.Equal(2, slot);
        Assert.Same(last, found);

        // An empty slot is hit through the view's own collider, an occupied one through the
        // squad's selection collider. The lookup succeeds for both, so true means that a slot was
        // found, and the squad may still be null.
        var empty = field.SlotView(Team.Player, 1).BoxCollider!;
        Assert.True(s.TryGetSquadSlot(empty, Team.Player, out slot, out found));
        Assert.Equal(1, slot);
        Assert.Null(found);

        // A collider of the other side must not match, even though both sides have a slot 0.
        // `slot` still holds 1 from the previous lookup, so -1 shows that a failed lookup
        // overwrites it.
        var other = field.SlotView(Team.Enemy, 0).BoxCollider!;
        Assert.False(s.TryGetSquadSlot(other, Team.Player, out slot, out found));
        Assert.Equal(-1, slot);
        Assert.Null(found);
        Assert.False(s.TryGetSlotIndexFromCollider(other, Team.Player, out slot));
        Assert.Equal(-1, slot);
        Assert.Equal(field.Level.EnemySquadSpawnPoints, s.GetSpawnPointsForTeam(Team.Enemy));
        Assert.Equal(field.Level.PlayerSquadSpawnPoints, s.GetSpawnPointsForTeam(Team.Player));
    }

    [Fact]
    public void A_fresh_enemy_squad_has_no_horizontal_limits_and_a_named_centre_at_its_spawn_point()
    {
        using var field = Field();
        field.Deploy(1, Team.Enemy, field.Gunner, 5);
        var squad = field.Squad(Team.Enemy, 1);
        Assert.False(squad.HasHorizontalAimingLimits);
        Assert.Equal("SquadCenter_Enemy", squad.CenterTransform.SceneObject.Name);
        Assert.Same(field.SquadConfigOf(Team.Enemy, "Gunner"), squad.SquadConfig);
        // The angle keeps its configured value although the squad has no horizontal limits. Code
        // that reads it has to check `HasHorizontalAimingLimits` first.
        Assert.Equal(-25f, squad.MinHorizontalAimingAngle);
        Assert.Equal(new Vector2(10f, 60f), squad.VerticalAiming.ZeroDeviationRange);
        Assert.Same(squad.GetCharacters()[2], squad.GetCentralCharacter());
        field.Deploy(1, Team.Player, field.Gunner, 1);
        Assert.True(field.Squad(Team.Player, 1).HasHorizontalAimingLimits);
        Assert.Same(field.Squad(Team.Player, 1).GetCharacters()[0], field.Squad(Team.Player, 1).GetCentralCharacter());
    }

    /// <summary>
    /// Integer division picks the index: 5 / 2 and 4 / 2 both give 2, and 1 / 2 gives 0. With an
    /// even count this is the later of the two middle characters.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(1, 0)]
    public void The_central_character_is_at_half_the_count(int count, int index)
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, count);
        var squad = field.Squad(Team.Player, 0);
        Assert.Same(squad.GetCharacters()[index], squad.GetCentralCharacter());
    }

    [Fact]
    public void Cooldowns_count_down_and_switch_the_effect_on_the_first_set_and_off_at_zero()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        var squad = field.Squad(Team.Player, 0);
        var s = field.Service;
        Assert.Equal(0, s.GetCooldown(squad));
        Assert.False(SquadField.CooldownShown(squad));

        s.SetCooldown(squad, 2);
        Assert.Equal(2, s.GetCooldown(squad));
        Assert.True(SquadField.CooldownShown(squad));
        s.DecrementCooldowns();
        Assert.Equal(1, s.GetCooldown(squad));
        Assert.True(SquadField.CooldownShown(squad));
        s.DecrementCooldowns();
        Assert.Equal(0, s.GetCooldown(squad));
        Assert.False(SquadField.CooldownShown(squad));
        // Decrementing a finished cooldown leaves it at 0. Going to -1 would make the next
        // comparison with zero unreliable.
        s.DecrementCooldowns();
        Assert.Equal(0, s.GetCooldown(squad));

        // A second set replaces the running value, so 1 followed by 3 gives 3 and not 4. Setting 0
        // then ends the effect directly, without a decrement.
        s.SetCooldown(squad, 1);
        s.SetCooldown(squad, 3);
        Assert.Equal(3, s.GetCooldown(squad));
        Assert.True(SquadField.CooldownShown(squad));
        s.SetCooldown(squad, 0);
        Assert.False(SquadField.CooldownShown(squad));

        // Characters joining later take the squad's current state.
        s.SetCooldown(squad, 2);
        field.Deploy(0, Team.Player, field.Gunner, 1);
        Assert.Equal(3, squad.GetCharacters().Count);
        Assert.True(SquadField.CooldownShown(squad));
    }

    [Fact]
    public void Selection_badges_and_rings_follow_the_cooldowns()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 3);
        field.Deploy(1, Team.Player, field.Mortar, 1);
        field.Deploy(2, Team.Player, field.Gunner, 10);
        var (a, b, c) = (field.Squad(Team.Player, 0), field.Squad(Team.Player, 1), field.Squad(Team.Player, 2));
        // Squads a and b are put on cooldown and c is left ready, so one pass covers the plural
        // text, the singular text and the available badge. The cooldowns are set before rings and
        // badges are shown, as both take their look from them.
        field.Service.SetCooldown(a, 2);
        field.Service.SetCooldown(b, 1);

        field.Service.ActivateSelectionRingsForSlots(Team.Player);
        field.Service.ShowStatusBadgesForSquadSelection(Team.Player);
        Assert.Equal("2 Turns", a.SlotView.StatusBadgeCooldownText!.Text);
        Assert.Equal("1 Turn", b.SlotView.StatusBadgeCooldownText!.Text);
        Assert.True(c.SlotView.StatusBadgeAvailableRoot!.ActiveSelf);
        Assert.False(c.SlotView.StatusBadgeCooldownRoot!.ActiveSelf);
        // A ring is faded to 0.3 for a squad on cooldown and fully opaque for a ready one. The
        // faded value is compared to five decimals to allow for float rounding.
        Assert.Equal(0.3f, a.SlotView.SelectionRing!.Color.A, 5);
        Assert.Equal(1f, c.SlotView.SelectionRing!.Color.A);
        Assert.Equal(new Vector2(10f, 10f), a.SlotView.SelectionRing.Size);

        // Ten characters take the 12-slot grid (6 a row): 7.5 wide, 1 deep.
        Assert.Equal(new Vector2(7.5f, 1f), field.Service.CalculateSquadFormationSize(c));
        // The width is the formation's 7.5 plus 3. The depth is 10 although the formation is 1
        // deep, the same size that the three-character squad gets both ways.
        Assert.Equal(new Vector2(10.5f, 10f), c.SlotView.SelectionRing.Size);
        Assert.True(c.SelectionCollider!.Enabled);

        // The badges face the camera while shown.
        field.Host.Step();
        // The dot product of two unit quaternions is close to 1 when they describe the same
        // rotation with the same sign, which tolerates rounding where equality would not.
        Assert.True(Quaternion.Dot(field.Camera.Transform.Rotation, a.SlotView.StatusBadgeLookAtCameraRoot!.Rotation) > 0.9999f);

        field.Service.DeactivateSelectionRingsForTeam(Team.Player);
        field.Service.HideStatusBadgesForTeam(Team.Player);
        Assert.All(new[] { a, b, c }, s =>
        {
            Assert.False(s.SlotView.SelectionRing!.SceneObject.ActiveSelf);
            Assert.False(s.SelectionCollider!.Enabled);
            Assert.False(s.SlotView.IsStatusBadgeVisible);
        });

        // Slot 7 does not exist on a side with three slots and has to be skipped without stopping
        // slot 0, which comes after it. The enemy has no squads here, so placement rings and card
        // badges must work on bare slot views.
        field.Service.ActivatePlacementRingsForSlots(Team.Enemy, [2, 7, 0]);
        field.Service.ShowStatusBadgesForCardSelection(Team.Enemy, [2, 7]);
        Assert.True(field.SlotView(Team.Enemy, 0).SelectionRing!.SceneObject.ActiveSelf);
        Assert.False(field.SlotView(Team.Enemy, 1).SelectionRing!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(10f, 10f), field.SlotView(Team.Enemy, 2).SelectionRing!.Size);
        Assert.True(field.SlotView(Team.Enemy, 2).StatusBadgeAvailableRoot!.ActiveSelf);
        Assert.False(field.SlotView(Team.Enemy, 0).IsStatusBadgeVisible);
    }

    [Fact]
    public void The_target_enemy_squad_is_the_one_on_the_highest_slot_with_characters()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 1);
        var player = field.Squad(Team.Player, 0);
        Assert.Null(field.Service.GetTargetEnemySquad(player));

        field.Deploy(0, Team.Enemy, field.Gunner, 1);
        field.Deploy(2, Team.Enemy, field.Gunner, 2);
        var low = field.Squad(Team.Enemy, 0);
        var high = field.Squad(Team.Enemy, 2);
        Assert.Same(high, field.Service.GetTargetEnemySquad(player));
        // Targeting works from the player's side alone: an enemy squad gets null even though the
        // player has a squad standing.
        Assert.Null(field.Service.GetTargetEnemySquad(low));

        foreach (var c in high.GetCharacters())
        {
            SquadField.Kill(c);
        }

        field.Host.Step();
        // With slot 2 wiped out, the choice falls back to the next lower slot that has characters.
        // Once that one falls too, the enemy's list still exists but is empty, and the answer is
        // null again.
        Assert.Same(low, field.Service.GetTargetEnemySquad(player));
        SquadField.Kill(low.GetCharacters()[0]);
        field.Host.Step();
        Assert.Null(field.Service.GetTargetEnemySquad(player));
    }

    [Fact]
    public void Deployments_add_to_the_same_character_refuse_another_and_make_a_squad_on_an_empty_slot()
    {
        using var field = Field();
        field.Deploy(1, Team.Enemy, field.Mortar, 2);
        var squad = field.Squad(Team.Enemy, 1);
        Assert.Same(field.SquadConfigOf(Team.Enemy, "Mortar"), squad.SquadConfig);

        field.Deploy(1, Team.Enemy, field.Mortar, 3);
        Assert.Equal(5, squad.GetCharacters().Count);

        // A different character is refused as a whole: the count stays at 5, an error names both
        // characters, and no second squad appears on the slot.
        field.Deploy(1, Team.Enemy, field.Gunner, 2);
        Assert.Equal(5, squad.GetCharacters().Count);
        Assert.Contains("Cannot add characters to squad at slot 1. Squad has Mortar but tried to add Gunner", field.Errors);

        // Both indices lie outside 0 to 2, so nothing is created and the squad on slot 1 remains
        // the single one.
        field.Deploy(9, Team.Enemy, field.Gunner, 2);
        field.Deploy(-1, Team.Enemy, field.Gunner, 2);
        Assert.True(field.Service.TryGetSquads(Team.Enemy, out var squads));
        Assert.Single(squads);
    }

    [Fact]
    public void Characters_of_a_squad_leave_through_its_tick_and_the_last_destroys_the_centre_in_that_tick()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        var squad = field.Squad(Team.Player, 0);
        var centre = squad.CenterTransform.SceneObject;
        SquadField.Kill(squad.GetCharacters()[0]);
        field.Host.Step();
        Assert.Single(squad.GetCharacters());
        Assert.False(squad.IsEliminated);

        bool sawEliminatedInTick = false;
        // `|` binds tighter than `&&`, so this reads as eliminated and (pending or destroyed).
        // Pending counts because the object may still await removal while the handler runs; after
        // the step it must be gone.
        field.Service.TeamEliminated += _ => sawEliminatedInTick = squad.IsEliminated && centre.IsDestroyPending | centre.IsDestroyed;
        SquadField.Kill(squad.GetCharacters()[0]);
        field.Host.Step();
        Assert.True(sawEliminatedInTick);
        Assert.False(centre.IsAlive());
    }

    [Fact]
    public void Both_sides_falling_in_one_frame_raise_two_events_first_for_the_list_made_first()
    {
        using var field = Field();
        // The enemy squad is deployed first but the player's character is killed first. The
        // expected order, enemy then player, thus follows the creation of the lists and not the
        // order of the deaths.
        field.Deploy(2, Team.Enemy, field.Gunner, 1);
        field.Deploy(0, Team.Player, field.Gunner, 1);
        SquadField.Kill(field.Squad(Team.Player, 0).GetCharacters()[0]);
        SquadField.Kill(field.Squad(Team.Enemy, 2).GetCharacters()[0]);
        field.Host.Step();
        Assert.Equal([Team.Enemy, Team.Player], field.Eliminated);
    }

    [Fact]
    public void The_last_damaged_squad_is_kept_until_cleared_also_past_its_elimination()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 1);
        field.Deploy(0, Team.Enemy, field.Gunner, 2);
        var enemy = field.Squad(Team.Enemy, 0);
        field.Squad(Team.Player, 0).GetCharacters()[0].TakeDamage(new Fenrook.Battle.Damage.DamageInfo { Damage = 1f });
        Assert.Same(field.Squad(Team.Player, 0), field.Service.GetLastDamagedSquad());
        // Index 1 is still valid after index 0 has been killed, because dead characters stay in
        // the list until the next step.
        SquadField.Kill(enemy.GetCharacters()[0]);
        SquadField.Kill(enemy.GetCharacters()[1]);
        field.Host.Step();
        // The service keeps the reference after the squad has fallen, so a caller may receive an
        // eliminated squad and should check `IsEliminated` before using it.
        Assert.Same(enemy, field.Service.GetLastDamagedSquad());
        Assert.True(enemy.IsEliminated);
        field.Service.ClearLastDamagedSquad();
        Assert.Null(field.Service.GetLastDamagedSquad());
    }

    [Fact]
    public void The_preferred_target_indicator_follows_the_target_and_goes_with_its_squad()
    {
        using var field = Field();
        field.Deploy(0, Team.Enemy, field.Gunner, 1);
        field.Deploy(1, Team.Enemy, field.Gunner, 1);
        var (a, b) = (field.Squad(Team.Enemy, 0), field.Squad(Team.Enemy, 1));
        field.Service.SetPlayerPreferredTarget(a);
        Assert.True(a.SlotView.PreferredTargetIndicator!.ActiveSelf);
        field.Service.SetPlayerPreferredTarget(b);
        Assert.False(a.SlotView.PreferredTargetIndicator.ActiveSelf);
        Assert.True(b.SlotView.PreferredTargetIndicator!.ActiveSelf);
        // Losing the target clears both the stored preference and its indicator, so no later call
        // has to reset them.
        SquadField.Kill(b.GetCharacters()[0]);
        field.Host.Step();
        Assert.Null(field.Service.GetPlayerPreferredTarget());
        Assert.False(b.SlotView.PreferredTargetIndicator.ActiveSelf);
    }

    [Fact]
    public void Heal_reaches_every_character_of_the_squad()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        var squad = field.Squad(Team.Player, 0);
        foreach (var c in squad.GetCharacters())
        {
            c.TakeDamage(new Fenrook.Battle.Damage.DamageInfo { Damage = 20f });
        }

        field.Service.HealSquad(squad, 5f);
        // Starting from 30, the sum is 30 - 20 + 5 = 15 for both characters. The heal stays below
        // the starting health, so a cap there could not hide a wrong amount.
        Assert.All(squad.GetCharacters(), c => Assert.Equal(15f, c.Health));
        Assert.Equal(2, field.Service.CountCharacters(Team.Player));
        Assert.Equal(0, field.Service.CountCharacters(Team.Enemy));
    }

    [Fact]
    public void Pre_placed_squads_come_player_side_first_and_an_amount_without_placement_is_refused()
    {
        // The player's slots 0 and 2 and both enemy slots are pre-placed, while the player's slot
        // 1 is not. Slot 2 asks for 0 characters and is refused, which leaves one player squad and
        // two enemy squads of 3.
        using var field = new SquadField(3, 2, (team, i) => new Fenrook.Levels.SpawnPointConfig(
            SquadField.SpawnTransform(new SceneObject("Spawn Points"), team, i),
            isPreSpawned: i != 1 || team == Team.Enemy,
            squadConfig: SquadField.SquadConfigOf(Fenrook.Engine.AssetCatalog.Current, team, "Gunner"),
            preSpawnedAmount: team == Team.Player && i == 2 ? 0 : 3));
        field.SetUp();
        var task = field.Service.SpawnPreSpawnedSquadsAsync(CancellationToken.None);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(field.Service.TryGetSquads(Team.Player, out var player));
        Assert.True(field.Service.TryGetSquads(Team.Enemy, out var enemy));
        Assert.Single(player);
        Assert.Equal(2, enemy.Count);
        Assert.All(enemy, s => Assert.Equal(3, s.GetCharacters().Count));
        Assert.Contains("No placement configuration found for 0 characters in squad PlayerGunner", field.Errors);
        Assert.False(field.Service.TryGetSquadAtSlot(2, Team.Player, out _));
    }

    [Fact]
    public void Without_a_level_nothing_is_made_and_the_pre_placement_warns()
    {
        using var field = new SquadField(1, 1);
        // The level is removed before the slot views are initialised, and `SetUp` is not called,
        // so the service starts with no slots at all.
        field.LevelSource.CurrentLevel = null;
        field.Service.InitializeSlotViews();
        Assert.Equal(0, field.Service.GetSlotsCount(Team.Player));
        Assert.Empty(field.Service.GetAllSlotIndices(Team.Player));
        Assert.Empty(field.Service.GetSpawnPointsForTeam(Team.Enemy));
        Assert.True(field.Service.SpawnPreSpawnedSquadsAsync(CancellationToken.None).IsCompletedSuccessfully);
        Assert.Contains("SpawnPreSpawnedSquadsAsync: CurrentLevel is null", field.Warnings);
        // No assertion follows: these calls pass by not throwing when the team has no slot views.
        field.Service.DeactivateSelectionRingsForTeam(Team.Player);
        field.Service.ActivateSelectionRingsForSlots(Team.Player);
    }
}
