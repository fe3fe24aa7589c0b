/*
 * Runs one whole aim on squads deployed by SquadField, with the aim service built by hand around
 * them. A scripted source supplies the values and events in place of a drag: Start begins the aim,
 * one LateTick poses the characters and draws the preview, and Complete stores the direction. The
 * expected direction is then worked out again from the squad's own angle limits.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Content.Aim;
using Fenrook.Game.Tests.Battle.Squads;
using Fenrook.Logging;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>Aiming with the real squads, characters and their configs through the squad adapters.</summary>
public sealed class RealSquadAimingTests
{
    [Fact]
    public void A_player_aim_poses_the_real_characters_and_stores_the_direction_on_the_controller()
    {
        using var field = new SquadField();
        field.SetUp();
        field.Deploy(1, Team.Player, field.Gunner, 3);
        field.Deploy(0, Team.Enemy, field.Mortar, 2);
        field.Host.Step(5);
        var squads = new AimingSquadService(field.Service);
        var player = squads.For(field.Squad(Team.Player, 1));
        var enemy = field.Squad(Team.Enemy, 0);
        // Same, not Equal: the service must hand out one adapter per squad, or comparisons by
        // reference would fail.
        Assert.Same(squads.For(enemy), squads.GetTargetEnemySquad(player));
        Assert.True(squads.TryGetSquads(Team.Enemy, out var enemies));
        Assert.Same(squads.For(enemy), Assert.Single(enemies));

        var logger = new PrefixedLoggerFactory();
        var ui = AimFixtures.BuildUi();
        var view = AimFixtures.BuildTrajectoryView("PlayerTrajectory", AimFixtures.BallTemplate(AimFixtures.PlayerBallColor));
        var inputAB = new InputABService(ui.VerticalBar, ui.HorizontalBar, [new RegularPlayerAimingInputConfig()]);
        var trajectory = new TrajectoryController(view, null, logger);
        var service = new CharacterAimService(trajectory, squads, inputAB, new FakeLevelSource(), logger);
        // Values away from 0.5 and different from each other, so that swapped or ignored axes
        // would show.
        var source = new ScriptedAimingSource { Values = new Vector2(0.8f, 0.6f) };
        service.SelectSquad(player);
        service.EnableSquadAiming(source);
        source.Start();
        // Called by hand, because the test drives this service itself.
        service.LateTick();
        Assert.All(field.Squad(Team.Player, 1).GetCharacters(), c => Assert.True(c.IsAiming));
        Assert.Equal(player.GetCenterPosition(), trajectory.PlayerPoints![0]);
        source.Complete();

        // The horizontal value runs linearly from the minimum angle to the maximum, so 0.8 lies
        // four fifths of the way.
        float h = player.MinHorizontalAimingAngle + (0.8f * (player.MaxHorizontalAimingAngle - player.MinHorizontalAimingAngle));
        float d = Vector3.Distance(player.GetCenterPosition(), enemy.GetCenterPosition());
        // The vertical angle also depends on the distance to the target, so d must be measured
        // between the squad centres.
        float v = player.VerticalAiming.LerpAngle(0.6f, d);
        Assert.True(Vector3.Distance(AimMath.CalculateAimDirection(h, v), field.Squad(Team.Player, 1).AimDirection) < 1e-5f);
        Assert.Same(player, service.LastFiringSquad);
        Assert.Equal(15f, player.CharacterConfig!.ProjectileConfig!.Power);
    }
}
