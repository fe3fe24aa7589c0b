/*
 * Runs one long battle through the squad service: pre-placed squads, selection by tap, deployment
 * during play, a ragdoll and recovery, the loss of the enemy side and the unloading of the scene.
 * A FighterField supplies the ground, navigation and host, and a SquadField is built on that same
 * host, so squads and fighters share one clock and one scheduler. The stages depend on each other:
 * later counts and positions rest on the fighters left by earlier stages. The number of pending
 * waits, taken before the squads exist, is compared again at the very end.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Squads;
using Fenrook.Content.Fighters;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Characters;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Squads;

/// <summary>A battle's squads on hilly ground with real physics, driven by scripted input, from set-up to a side wiped out.</summary>
public sealed class EndToEndTests
{
    /// <summary>
    /// Spawn points stand at x = -7, 0 and 7 on the ground, with the sides at z = -7 and 7 facing
    /// each other. Player slot 0 and enemy slots 0 and 1 get pre-placed squads; the other slots
    /// start empty, which leaves enemy slot 2 free for the later deployment.
    /// </summary>
    private static SpawnPointConfig SpawnPoint(FighterField ground, SquadField.Catalogued catalog, Team team, int i)
    {
        float z = team == Team.Player ? -7f : 7f;
        var point = new SceneObject($"{team}Spawn{i}");
        point.Transform.SetPositionAndRotation(ground.Ground((i - 1) * 7f, z), Rotations.Euler(0f, team == Team.Player ? 0f : 180f, 0f));
        return (team, i) switch
        {
            (Team.Player, 0) => new SpawnPointConfig(point.Transform, true, catalog.Squad(team, "Gunner"), 3),
            (Team.Enemy, 0) => new SpawnPointConfig(point.Transform, true, catalog.Squad(team, "Gunner"), 2),
            (Team.Enemy, 1) => new SpawnPointConfig(point.Transform, true, catalog.Squad(team, "Mortar"), 2),
            _ => new SpawnPointConfig(point.Transform),
        };
    }

    /// <summary>
    /// Sums the waits over every frame phase, so that a leftover in any of them is noticed.
    /// </summary>
    private static int Pending(GameEngine engine)
    {
        var scheduler = FrameScheduler.For(engine);
        return Enum.GetValues<FramePhase>().Sum(scheduler.PendingCount);
    }

    [Fact]
    public void A_battle_of_squads_from_set_up_to_the_enemy_wiped_out()
    {
        // Declared before the squad field, so it is disposed after it, as using declarations are
        // disposed in reverse order.
        using var ground = new FighterField();
        ground.BuildNavigation();
        // Taken before any squad exists; the end of the test must come back to this count.
        int idle = Pending(ground.Host.Engine);
        var catalog = new SquadField.Catalogued(ground.Host);
        using var field = new SquadField(
            spawnPoint: (team, i) => SpawnPoint(ground, catalog, team, i),
            figure: () => FighterTemplate.Build(0, ground.Config),
            host: ground.Host,
            spawnSoundSeconds: 0.5f);
        var host = field.Host;

        // Set-up: slot views, then the pre-placed squads, player side first.
        field.SetUp();
        // Makes the loads take a frame, so the pre-placed squads arrive through the asynchronous
        // path and the task has to be stepped to completion.
        field.Resources.LoadFrames = 1;
        var setUp = field.Service.SpawnPreSpawnedSquadsAsync(CancellationToken.None);
        host.StepUntil(() => setUp.IsCompleted, 60);
        Assert.True(setUp.IsCompletedSuccessfully);
        host.StepSeconds(2f);
        var player = field.Squad(Team.Player, 0);
        Assert.Equal(3, player.GetCharacters().Count);
        // Two gunners and two mortar fighters.
        Assert.Equal(4, field.Service.CountCharacters(Team.Enemy));
        Assert.All(player.GetCharacters(), c => Assert.Equal(CharacterPhysicsState.Idle, c.View.PhysicsController.State));

        // Squad selection: rings and badges, a tap on the squad's slot.
        var picker = new SceneObject("Picker").AddComponent<TouchPicker>();
        field.Service.ActivateSelectionRingsForSlots(Team.Player);
        field.Service.ShowStatusBadgesForSquadSelection(Team.Player);
        Assert.True(player.SlotView.IsStatusBadgeVisible);
        // Aims 0.3 above the spawn point and projects it through the field's camera, so the tap
        // travels the whole way from screen position to hit object to slot.
        var screen = field.Camera.WorldToScreenPoint(player.SpawnPoint.Position + new Vector3(0f, 0.3f, 0f));
        host.Tap(new Vector2(screen.X, screen.Y));
        Assert.True(field.Service.TryGetSquadSlot(picker.LastHit!, Team.Player, out int slot, out var picked));
        Assert.Equal(0, slot);
        Assert.Same(player, picked);
        field.Service.DeactivateSelectionRingsForTeam(Team.Player);
        field.Service.HideStatusBadgesForTeam(Team.Player);

        // Deployment: two picks 0.8 s apart into the player's squad, one onto an empty enemy slot.
        var first = field.Deploy(0, Team.Player, field.Gunner, 2);
        var enemyPick = field.Deploy(2, Team.Enemy, field.Gunner, 3);
        host.StepSeconds(0.8f);
        var second = field.Deploy(0, Team.Player, field.Gunner, 2);
        host.StepSeconds(2.5f);
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully && enemyPick.IsCompletedSuccessfully);
        // The 3 pre-placed fighters plus two picks of 2.
        Assert.Equal(7, player.GetCharacters().Count);
        Assert.Equal(3, field.Squad(Team.Enemy, 2).GetCharacters().Count);
        Assert.All(player.GetCharacters(), c => Assert.Equal(Vector3.One, c.View.Transform.LocalScale));
        // Seven distinct positions show that the later arrivals were not put on top of fighters
        // already there.
        Assert.Equal(7, player.GetCharacters().Select(c => c.View.Transform.Position).Distinct().Count());

        // An explosion throws one down; it gets up and walks back to its place.
        var thrown = player.GetCharacters()[0];
        // Taken before the hit, as the place to which the fighter must return.
        var place = thrown.View.Transform.Position;
        thrown.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, -Vector3.UnitZ + (0.6f * Vector3.UnitY), 6f, place + Vector3.UnitZ));
        // Checked without a step in between: the hit itself switches the state.
        Assert.Equal(CharacterPhysicsState.Ragdoll, thrown.View.PhysicsController.State);
        host.StepUntil(() => thrown.View.PhysicsController.State == CharacterPhysicsState.Idle, 900, "the thrown fighter standing again");
        var back = thrown.View.Transform.Position;
        // Only the horizontal distance counts, because the height may differ on hilly ground.
        Assert.True(new Vector2(back.X - place.X, back.Z - place.Z).Length() < 0.6f, $"back at {back}, its place {place}");
        Assert.Same(player, field.Service.GetLastDamagedSquad());

        // The enemy is wiped out: its team is reported once.
        Assert.True(field.Service.TryGetSquads(Team.Enemy, out var enemies));
        // Copies of the squads and of their characters are walked, since deaths take entries out
        // of the live lists.
        foreach (var squad in enemies.ToArray())
        {
            foreach (var c in squad.GetCharacters().ToArray())
            {
                c.TakeDamage(FighterField.Hit(DamageType.Piercing, 1000f, Vector3.UnitZ, 1f, c.View.Transform.Position));
            }
        }

        host.Step(3);
        // Three enemy squads die together, yet the team is reported once.
        Assert.Equal([Team.Enemy], field.Eliminated);
        // This is the list fetched before the kills; it empties in place, without being fetched
        // again.
        Assert.Empty(enemies);

        // The battle scene goes while the bodies are still shrinking: quietly, and no wait is left.
        host.StepSeconds(1.2f);
        Assert.Empty(field.Errors);
        host.Scenes.Unload(host.Scenes.GetScene("Field")!);
        host.Step(3);
        Assert.Empty(field.Errors);
        Assert.Empty(host.Log.Lines(LogSink.Exception));
        // Back to the count from before the squads, so neither the deaths nor the living player
        // squad left a wait behind.
        Assert.Equal(idle, Pending(host.Engine));
        // The unloading takes the player's squad away too, but must not report it as eliminated.
        Assert.Single(field.Eliminated);
    }
}
