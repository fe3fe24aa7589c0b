/*
 * Tests the opening of a battle: the start command, which either finishes at once or plays a
 * camera flight to one enemy squad, and the flow's removal of squads. Each test builds a
 * TurnsField, sets up squads through its fake squad service and reads the live camera, the marker
 * or the squad lists. The flight needs the host to step frames, while the other two paths must
 * finish without any.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Commands;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns;

public class StartOfGameTests
{
    /// <summary>
    /// With two enemy squads the valid indexes are 0 and 1. The rows cover a valid index with the
    /// tutorial off, then -1 and 2 on either side of the range with it on.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, -1)]
    [InlineData(true, 2)]
    public void Without_the_tutorial_or_a_target_in_range_the_round_starts_at_once(bool tutorial, int target)
    {
        using var field = new TurnsField();
        field.Squads.Add(Team.Enemy);
        field.Squads.Add(Team.Enemy);
        field.LevelConfig.InputTutorial = tutorial;
        field.LevelConfig.TutorialTargetSquadIndex = target;
        var before = field.LiveCamera;
        // Makes a known camera live first, so a switch to another one by the command would show in
        // the last assertion.
        field.Cameras.EnableEnemyAimingCamera(field.Squads.Slots[Team.Enemy][0]!.CenterTransform);
        before = field.LiveCamera;

        var start = new StartOfGameCommand(field.Squads, field.Cameras, field.LevelConfig).ExecuteAsync(CancellationToken.None);

        // No frame has been stepped, so the command must have finished synchronously.
        Assert.True(start.IsCompletedSuccessfully);
        Assert.Same(before, field.LiveCamera);
    }

    [Fact]
    public void The_tutorial_flies_to_the_target_squad_and_removes_its_marker()
    {
        using var field = new TurnsField();
        field.Squads.Add(Team.Enemy);
        var target = field.Squads.Add(Team.Enemy);
        target.Center.Transform.Position = new Vector3(4f, 0f, 12f);
        field.LevelConfig.InputTutorial = true;
        field.LevelConfig.TutorialTargetSquadIndex = 1;
        var command = new StartOfGameCommand(field.Squads, field.Cameras, field.LevelConfig);
        var start = command.ExecuteAsync(CancellationToken.None);

        // The selection camera is already live before the first frame, so the command enables it
        // before its first wait.
        Assert.Same(field.Setup.PlayerSquadSelectionCamera, field.LiveCamera);
        field.Host.StepSeconds(1.1f);
        field.Host.Step();
        Assert.Same(field.Setup.TutorialFlyInCamera, field.LiveCamera);
        // Kept in a local because the command clears its property when it ends, and the object is
        // checked after that.
        var marker = command.EnemyCenterObject;
        Assert.NotNull(marker);
        Assert.Equal("TutorialFlyInTarget", marker.Name);
        Assert.Equal(target.GetCenterPosition(), marker.Transform.Position);

        Assert.Equal(CommandResult.Completed, field.Run(start));
        // One more frame runs before the check, so the removal may take effect after the command
        // has returned.
        field.Host.Step();
        Assert.False(marker.IsAlive());
        Assert.Null(command.EnemyCenterObject);
    }

    [Fact]
    public void Recreating_the_squads_removes_every_squad_of_both_teams()
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player, 3);
        field.Squads.Add(Team.Enemy, 2);
        var flow = field.RealFlow();

        Assert.True(flow.RecreateSquadsAsync(CancellationToken.None).IsCompletedSuccessfully);

        // The reference taken before the call shows that the squad itself is emptied, not only
        // dropped from its team's list.
        Assert.Empty(squad.Characters);
        Assert.False(field.Squads.HasList(Team.Player));
        Assert.False(field.Squads.HasList(Team.Enemy));
        flow.Dispose();
    }
}
