/*
 * Tests the steps around a shot on the faked TurnsField: settling after it, the player's and the
 * enemy's aim, and the closing celebrations. Each test prepares squads, cameras or scripted
 * inputs, starts a command with ExecuteAsync, and steps the host until it ends. Durations are
 * measured on the host's game time, with a few frames of tolerance because waits end on frame
 * boundaries.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Commands;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Turns.Fakes;

namespace Fenrook.Game.Tests.Battle.Turns;

public class SettlingAndAimTests
{
    /// <summary>
    /// Nothing is awaited until ExecuteAsync, so a test may go on changing the field after building
    /// the command.
    /// </summary>
    private static WaitForTurnFinishCommand Settling(TurnsField field) =>
        new(field.Projectiles, field.Navigation, field.Squads, field.Cameras, field.Level, field.LevelConfig);

    /// <summary>
    /// A calm field costs 1 second and a returning character 2. Getting up is waited out first and
    /// the delay starts after it: 0.5 + 2 = 2.5. Returning only picks the longer delay; the
    /// character never becomes idle here, yet the command completes.
    /// </summary>
    [Theory]
    [InlineData("calm field", "", 1f)]
    [InlineData("a character walking back", "returning", 2f)]
    [InlineData("a character getting up for half a second", "getting up", 2.5f)]
    public void Settling_waits_for_the_field_and_then_the_levels_delay(string name, string state, float seconds)
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player);
        var character = squad.Characters[0];
        character.State = state switch
        {
            "returning" => CharacterPhysicsState.ReturningToPosition,
            "getting up" => CharacterPhysicsState.GettingUp,
            _ => CharacterPhysicsState.Idle,
        };
        // No squad was damaged, so settling must leave the live camera as it is.
        var before = field.LiveCamera;
        var settle = Settling(field).ExecuteAsync(CancellationToken.None);
        float start = field.Host.Time.Time;
        if (state == "getting up")
        {
            field.Host.StepSeconds(0.5f);
            // From here on the character counts as returning, which selects the 2 second delay
            // instead of the calm one.
            character.State = CharacterPhysicsState.ReturningToPosition;
        }

        Assert.Equal(CommandResult.Completed, field.Run(settle));

        // The navigation update takes a frame and the frame of each step adds a little.
        Assert.InRange(field.Host.Time.Time - start, seconds, seconds + (5f / 60f));
        Assert.Equal(1, field.Navigation.Updates);
        Assert.True(field.LiveCamera == before, name);
    }

    [Fact]
    public void Settling_waits_for_projectiles_and_the_terrain_job_before_the_navigation_update()
    {
        using var field = new TurnsField();
        field.Projectiles.HasActiveProjectiles = true;
        field.Level.TerrainMeshJobScheduled = true;
        var settle = Settling(field).ExecuteAsync(CancellationToken.None);

        field.Host.Step(10);
        field.Projectiles.HasActiveProjectiles = false;
        field.Host.Step(10);
        // The projectiles are gone by now, so the terrain job alone is holding the navigation
        // update back.
        Assert.Equal(0, field.Navigation.Updates);
        field.Level.TerrainMeshJobScheduled = false;
        field.Host.Step(3);

        Assert.Equal(1, field.Navigation.Updates);
        field.Run(settle);
    }

    /// <summary>
    /// A surviving squad draws the camera and the wait is 1.5 seconds; an eliminated one leaves the
    /// camera alone and the wait stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Settling_turns_to_the_squad_hit_last_unless_it_was_eliminated(bool eliminated, bool shifted)
    {
        using var field = new TurnsField();
        var hit = field.Squads.Add(Team.Enemy);
        hit.IsEliminated = eliminated;
        field.Squads.LastDamagedSquad = hit;
        // The camera starts on a different enemy squad, so following the hit one proves that the
        // command moved it.
        field.Cameras.EnableEnemyAimingCamera(field.Squads.Add(Team.Enemy).CenterTransform);
        var settle = Settling(field).ExecuteAsync(CancellationToken.None);
        float start = field.Host.Time.Time;

        field.Run(settle);

        Assert.Equal(shifted, field.Setup.EnemyAimingCamera.Follow == hit.CenterTransform);
        Assert.InRange(field.Host.Time.Time - start, shifted ? 1.5f : 1f, (shifted ? 1.5f : 1f) + (5f / 60f));
        // Cleared in both cases, so a later settling does not turn to an old hit.
        Assert.Null(field.Squads.LastDamagedSquad);
    }

    [Fact]
    public void The_player_aim_without_camera_data_still_goes_live_and_warns()
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player, 2);
        // Only this character is out of place, so it alone should be teleported before the aim;
        // the other's count stays at 0.
        squad.Characters[1].IsAtInitialPosition = false;
        field.Aim.ActiveSquad = squad;
        var command = new PlayerAimingCommand(field.Aim, field.Cameras, field.Inputs.Player, field.InputAB, field.Loggers);

        Assert.Equal(CommandResult.Completed, field.Run(command.ExecuteAsync(CancellationToken.None)));

        Assert.Same(field.Setup.PlayerAimingCamera, field.LiveCamera);
        Assert.Single(field.Host.Log.Lines(LogSink.Warning));
        Assert.Equal(1, squad.Characters[1].Teleports);
        Assert.Equal(0, squad.Characters[0].Teleports);
        // The firing squad is remembered apart from the active one, because the victory and defeat
        // steps read it after the active squad has been cleared.
        Assert.Same(squad, field.Aim.LastFiringSquad);
        Assert.False(field.Aim.IsBound);
    }

    [Fact]
    public void A_tutorial_retry_aims_again_within_the_command_and_a_cancel_gives_cancelled()
    {
        using var field = new TurnsField();
        field.Aim.ActiveSquad = field.Squads.Add(Team.Player);
        field.Aim.TutorialRetries = 2;
        field.Inputs.Player.Script.Clear();
        // Each pair is a number of frames and whether the aim ends cancelled. Two retries use up
        // the first two entries and the third cancels, which gives three Inits and two retry log
        // lines.
        field.Inputs.Player.Script.AddRange([(2, false), (2, false), (2, true)]);
        var command = new PlayerAimingCommand(field.Aim, field.Cameras, field.Inputs.Player, field.InputAB, field.Loggers);

        Assert.Equal(CommandResult.Cancelled, field.Run(command.ExecuteAsync(CancellationToken.None)));

        Assert.Equal(2, field.LogLines.Count(l => l.Contains("Tutorial retry: angle too far from target", StringComparison.Ordinal)));
        Assert.Contains(field.LogLines, l => l.Contains("Player aiming cancelled", StringComparison.Ordinal));
        Assert.Equal(3, field.Inputs.Player.Inits);
    }

    [Fact]
    public void The_player_aim_waits_for_the_selecting_touch_to_be_lifted()
    {
        using var field = new TurnsField();
        field.Aim.ActiveSquad = field.Squads.Add(Team.Player);
        // Pressed and stepped before the command starts, so the command meets a touch that is
        // already down, like the one that has just selected the squad.
        field.Host.PointerDown(new Vector2(10f, 10f));
        field.Host.Step();
        var aim = new PlayerAimingCommand(field.Aim, field.Cameras, field.Inputs.Player, field.InputAB, field.Loggers).ExecuteAsync(CancellationToken.None);

        field.Host.Step(10);
        // Ten frames pass without an aim; only lifting the touch lets the command go on.
        Assert.Equal(0, field.Inputs.Player.Aims);
        field.Host.PointerUp(new Vector2(10f, 10f));

        Assert.Equal(CommandResult.Completed, field.Run(aim));
    }

    [Fact]
    public void Without_an_active_squad_both_aims_log_and_complete_at_once()
    {
        using var field = new TurnsField();
        var before = field.LiveCamera;
        var player = new PlayerAimingCommand(field.Aim, field.Cameras, field.Inputs.Player, field.InputAB, field.Loggers).ExecuteAsync(CancellationToken.None);
        var enemy = new EnemyAimingCommand(field.Aim, field.Cameras, field.Inputs.Bot, field.Loggers).ExecuteAsync(CancellationToken.None);

        // No frame was stepped, so both commands must have finished inside the ExecuteAsync call.
        Assert.True(player.IsCompletedSuccessfully);
        Assert.True(enemy.IsCompletedSuccessfully);
        Assert.Contains(field.LogLines, l => l.Contains("Player aiming will not be executed: selected squad is null", StringComparison.Ordinal));
        Assert.Contains(field.LogLines, l => l.Contains("Enemy aiming will not be executed: selected squad is null", StringComparison.Ordinal));
        Assert.Same(before, field.LiveCamera);
    }

    [Theory]
    [InlineData(false, CommandResult.Completed, true)]
    [InlineData(true, CommandResult.Cancelled, false)]
    public void The_enemy_aim_ends_on_the_inputs_event_and_removes_its_handlers(bool cancel, CommandResult result, bool stillActive)
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Enemy, 2);
        squad.Characters[0].IsAtInitialPosition = false;
        field.Aim.ActiveSquad = squad;
        var input = field.Inputs.Bot;
        input.Script.Clear();
        // 90 frames at 60 a second are 1.5 seconds, the middle of the range asserted below.
        input.Script.Add((90, cancel));
        var command = new EnemyAimingCommand(field.Aim, field.Cameras, input, field.Loggers);
        float start = field.Host.Time.Time;

        Assert.Equal(result, field.Run(command.ExecuteAsync(CancellationToken.None)));

        Assert.InRange(field.Host.Time.Time - start, 1.45f, 1.55f);
        // A completed aim keeps the squad active, since the shooting step takes its squad from
        // there; a cancelled one clears it, so nothing is left to fire.
        Assert.Equal(stillActive, field.Aim.ActiveSquad is not null);
        Assert.Same(field.Setup.EnemyAimingCamera, field.LiveCamera);
        Assert.Equal(1, squad.Characters[0].Teleports);
        Assert.False(field.Aim.IsBound);
        // A handler left behind would answer the input's events again on a later aim.
        Assert.False(input.HasHandlers);
    }

    [Fact]
    public void A_level_without_a_bot_input_says_so_once_and_the_enemy_never_fires()
    {
        using var field = new TurnsField();
        field.LevelConfig.EnemyAimingInputConfig = null;
        var flow = field.RealFlow();
        var enemyAim = flow.EnemyTurnCommands[1];
        field.Aim.ActiveSquad = field.Squads.Add(Team.Enemy);

        Assert.Equal(CommandResult.Completed, field.Run(enemyAim.ExecuteAsync(CancellationToken.None)));
        // The squad is set again so that the second run does not end early for want of an active
        // squad; it has to reach the missing input without logging a second error.
        field.Aim.ActiveSquad = field.Squads.Add(Team.Enemy);
        Assert.Equal(CommandResult.Completed, field.Run(enemyAim.ExecuteAsync(CancellationToken.None)));

        // With no active squad the shooting step has nothing to fire, so the enemy's turn passes.
        Assert.Null(field.Aim.ActiveSquad);
        var error = Assert.Single(field.Host.Log.Lines(LogSink.Error));
        Assert.Contains("TestLevel", error, StringComparison.Ordinal);
        flow.Dispose();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Victory_and_defeat_celebrate_and_hold_even_when_the_last_firing_squad_is_gone(bool win, bool destroyed)
    {
        using var field = new TurnsField();
        var player = field.Squads.Add(Team.Player);
        var enemy = field.Squads.Add(Team.Enemy);
        // The last firing squad belongs to the winner, the same side that should celebrate.
        var firing = win ? player : enemy;
        field.Aim.LastFiringSquad = firing;
        if (destroyed)
        {
            // Removes the object the celebrating camera would look at; the step lets the
            // destruction take effect before the command runs.
            EngineObject.Destroy(firing.Center);
            field.Host.Step();
        }

        ICommand command = win
            ? new PlayerWinningCommand(field.Aim, field.Cameras, field.Squads, 3f, field.Loggers)
            : new PlayerLoosingCommand(field.Aim, field.Cameras, field.Squads, 3f, field.Loggers);
        float start = field.Host.Time.Time;
        var before = field.LiveCamera;

        Assert.Equal(CommandResult.Completed, field.Run(command.ExecuteAsync(CancellationToken.None)));

        // The hold is the 3 seconds passed to the constructor, and it lasts as long when the
        // squad's centre is gone.
        Assert.InRange(field.Host.Time.Time - start, 3f, 3f + (2f / 60f));
        Assert.Equal(win ? 1 : 0, player.Celebrations);
        Assert.Equal(win ? 0 : 1, enemy.Celebrations);
        // Without a target the camera does not switch, though the winners still celebrate.
        Assert.Same(destroyed ? before : field.Setup.CelebratingCamera, field.LiveCamera);
        if (!win)
        {
            Assert.Contains(field.LogLines, l => l.Contains("Player loosing camera completed", StringComparison.Ordinal));
        }
    }
}
