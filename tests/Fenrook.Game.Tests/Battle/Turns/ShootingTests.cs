/*
 * Tests CharacterShootingCommand: the direction and power calculations as plain functions, then
 * whole shots on the faked field. A shot takes its squad from Aim.ActiveSquad, launches one
 * projectile per character, sets the cooldown from the character config and clears the active
 * squad. The failure cases check which of those effects remain when a launch is skipped, cancelled
 * or has no config. The last test adds EndOfTurnCommand to count the cooldown down.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Commands;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Turns.Fakes;

namespace Fenrook.Game.Tests.Battle.Turns;

public class ShootingTests
{
    /// <summary>
    /// The forward vector is flattened before use. In the tilted row (1, 1, 0) becomes +X, whose
    /// right-hand side is -Z, so a local aim of +X gives -Z. A forward that points straight up
    /// flattens to nothing, and only the aim's Y survives.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Directions => new()
    {
        // name, centre forward, local aim, expected world direction
        { "unturned", Vector3.UnitZ, new Vector3(0f, 0f, 1f), Vector3.UnitZ },
        { "turned a quarter", Vector3.UnitX, new Vector3(0f, 0f, 1f), Vector3.UnitX },
        { "turned and tilted: only the heading counts", Vector3.Normalize(new Vector3(1f, 1f, 0f)), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -1f) },
        { "forward straight up: only the vertical part is left", Vector3.UnitY, new Vector3(1f, 1f, 1f), Vector3.UnitY },
        { "no aim at all", Vector3.UnitZ, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_local_aim_turns_with_the_centre_heading_only(string name, Vector3 forward, Vector3 local, Vector3 expected)
    {
        using var field = new TurnsField();
        var centre = new SceneObject("centre").Transform;
        // LookRotation needs an up vector that is not parallel to forward, so a near-vertical
        // forward uses Z instead of Y.
        centre.Rotation = Rotations.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);

        var world = CharacterShootingCommand.TransformLocalDirectionToWorld(local, centre);

        Assert.True(Vector3.Distance(expected, world) < 1e-5f, $"{name}: {world}");
    }

    /// <summary>
    /// The bonus grows with the angle, not with y: 0.5 is 30 of 90 degrees, a third of the way, so
    /// 1 + 0.5 / 3 = 1.1667. Up and down count alike. The rows just past 1 stand for rounding
    /// error, where an unclamped arcsine would give NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 1f)]
    [InlineData(0.5f, 1.5f, 1.1666667f)]
    [InlineData(-0.5f, 1.5f, 1.1666667f)]
    [InlineData(1f, 1.5f, 1.5f)]
    [InlineData(1.0000001f, 1.5f, 1.5f)]
    [InlineData(-1.0000001f, 2f, 2f)]
    public void The_power_multiplier_grows_with_the_elevation(float y, float coefficient, float expected)
    {
        // Max keeps the square root real when y lies slightly beyond 1.
        var direction = new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - (y * y))), y, 0f);

        float power = CharacterShootingCommand.CalculatePowerMultiplier(direction, new FakeCharacterConfig(coefficient: coefficient));

        Assert.False(float.IsNaN(power));
        Assert.Equal(expected, power, 5);
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(1, 0)]
    public void Every_character_fires_and_only_the_central_one_without_deviation(int size, int central)
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player, size, new FakeCharacterConfig(cooldown: 2));
        field.Aim.ActiveSquad = squad;
        var command = new CharacterShootingCommand(field.Aim, field.Projectiles, field.Cameras, field.Squads);

        Assert.Equal(CommandResult.Completed, field.Run(command.ExecuteAsync(CancellationToken.None)));

        Assert.Equal(size, field.Projectiles.Launches.Count);
        // Exactly one launch is free of deviation, at index size / 2: 2 of four, 0 of one.
        Assert.Equal([central], field.Projectiles.Launches.Select((l, i) => (l, i)).Where(x => x.l.NoDeviation).Select(x => x.i));
        Assert.All(squad.Characters, c => Assert.Equal(1, c.ShootEffects));
        // A completed launch stops each character twice; when the completion is skipped, as in the
        // next test, one stop remains.
        Assert.All(squad.Characters, c => Assert.Equal(2, c.StopAimingCalls));
        Assert.Equal(2, field.Squads.GetCooldown(squad));
        Assert.Null(field.Aim.ActiveSquad);
    }

    [Fact]
    public void A_launch_that_never_completes_still_stops_every_character_aiming()
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Enemy, 3);
        field.Aim.ActiveSquad = squad;
        field.Projectiles.SkipCompletion = true;
        var command = new CharacterShootingCommand(field.Aim, field.Projectiles, field.Cameras, field.Squads);

        field.Run(command.ExecuteAsync(CancellationToken.None));

        Assert.All(squad.Characters, c => Assert.Equal(1, c.StopAimingCalls));
        Assert.Null(field.Aim.ActiveSquad);
    }

    [Fact]
    public void A_squad_without_a_config_fires_nothing_and_is_no_longer_active()
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player);
        squad.CharacterConfig = null;
        field.Aim.ActiveSquad = squad;
        var command = new CharacterShootingCommand(field.Aim, field.Projectiles, field.Cameras, field.Squads);

        Assert.Equal(CommandResult.Completed, field.Run(command.ExecuteAsync(CancellationToken.None)));

        Assert.Empty(field.Projectiles.Launches);
        Assert.Null(field.Aim.ActiveSquad);
        // The squad did not shoot, so it stays available for its next turn.
        Assert.Equal(0, field.Squads.GetCooldown(squad));
    }

    [Fact]
    public void A_cancelled_launch_sets_no_cooldown_and_leaves_no_active_squad()
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player);
        field.Aim.ActiveSquad = squad;
        field.Projectiles.LaunchFrames = 10;
        using var cts = new CancellationTokenSource();
        var command = new CharacterShootingCommand(field.Aim, field.Projectiles, field.Cameras, field.Squads);
        var shot = command.ExecuteAsync(cts.Token);
        // Two of the ten launch frames pass, so the cancel arrives in the middle of the launch.
        field.Host.Step(2);
        cts.Cancel();
        field.Host.StepUntil(() => shot.IsCompleted, 30);

        // The task itself ends cancelled, unlike the squad selection, which returns
        // CommandResult.Cancelled.
        Assert.True(shot.IsCanceled);
        Assert.Null(field.Aim.ActiveSquad);
        Assert.Equal(0, field.Squads.GetCooldown(squad));
    }

    /// <summary>
    /// Each end of turn takes one off, the firing cycle's included. A cooldown of 2 goes 2, 1, 0
    /// and misses one cycle; a cooldown of 1 is back in the next and then stays at 0.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, true })]
    [InlineData(1, new[] { true, true })]
    public void A_cooldown_counts_turn_cycles_from_the_one_it_fired_in(int cooldown, bool[] availableInNextCycles)
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player, 1, new FakeCharacterConfig(cooldown));
        var shoot = new CharacterShootingCommand(field.Aim, field.Projectiles, field.Cameras, field.Squads);
        var end = new EndOfTurnCommand(field.Squads);
        var available = new List<bool>();

        field.Aim.ActiveSquad = squad;
        field.Run(shoot.ExecuteAsync(CancellationToken.None));
        Assert.Equal(cooldown, field.Squads.GetCooldown(squad));
        for (int cycle = 0; cycle < 2; cycle++)
        {
            field.Run(end.ExecuteAsync(CancellationToken.None));
            available.Add(field.Squads.GetCooldown(squad) == 0);
        }

        Assert.Equal(availableInNextCycles, available);
    }
}
