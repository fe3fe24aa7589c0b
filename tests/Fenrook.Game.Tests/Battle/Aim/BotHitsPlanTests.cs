using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>The bot's shot, fired as the shooting command fires it, lands on the point it planned.</summary>
public sealed class BotHitsPlanTests
{
    [Theory]
    [InlineData(12f, 0f, 0f)]
    [InlineData(16f, 0f, 0f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(25f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(25f, 10f, 0f)]
    [InlineData(20f, 0f, 3f)]
    public void The_impact_lies_on_the_planned_point(float targetDistance, float otherDistance, float distanceShift) =>
        AimAndCheck(targetDistance, otherDistance, distanceShift, throughService: false);

    [Theory]
    [InlineData(12f, 0f, 0f)]
    [InlineData(25f, 0f, 0f)]
    [InlineData(25f, 10f, 0f)]
    [InlineData(20f, 0f, 3f)]
    public void The_projectile_service_lands_the_shot_on_the_planned_point(float targetDistance, float otherDistance, float distanceShift) =>
        AimAndCheck(targetDistance, otherDistance, distanceShift, throughService: true);

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(3f, 0f)]
    [InlineData(0f, 2.5f)]
    public void The_plan_depends_on_the_heights_between_the_sides_not_on_where_zero_is(float shooterRaise, float targetRaise)
    {
        // Raising both sides alike changes nothing; the flight is planned down to the target's height.
        static float PlannedVertical(float shooterY, float targetY)
        {
            using var bed = new AimTestBed();
            var bot = bed.AddSquad(Team.Enemy, new Vector3(0f, shooterY, 0f), yaw: 90f);
            bed.AddSquad(Team.Player, new Vector3(22f, targetY, 0f), characters: 5);
            var input = new EnemyAimingInput(new EnemyAimingInputConfig(0.1f, EnemyTargetingStrategy.Closest, Vector2.Zero, Vector2.Zero, 0f), bed.Squads);
            input.SetCurrentSquad(bot);
            input.Init();
            return input.TargetAnglePercentage.Y;
        }

        float level = PlannedVertical(0.5f, 0f);
        float raised = PlannedVertical(0.5f + shooterRaise, targetRaise);
        if (shooterRaise == targetRaise)
        {
            Assert.Equal(level, raised, 1e-4f);
        }
        else
        {
            // A shooter above its target needs a lower aim; one below it a higher aim.
            Assert.True(shooterRaise > targetRaise ? raised < level : raised > level, $"{raised} against {level}");
        }
    }

    private static void AimAndCheck(float targetDistance, float otherDistance, float distanceShift, bool throughService)
    {
        using var bed = new AimTestBed();
        var centre = new Vector3(4f, 0.5f, 6f);
        var bot = bed.AddSquad(Team.Enemy, centre, yaw: 200f);
        var toTarget = Heading(200f + 10f);
        bed.AddSquad(Team.Player, (centre with { Y = 0f }) + (toTarget * targetDistance), characters: 5);
        if (otherDistance > 0f)
        {
            bed.AddSquad(Team.Player, (centre with { Y = 0f }) + (Heading(200f - 20f) * otherDistance), characters: 1);
        }

        var config = new EnemyAimingInputConfig(0.1f, EnemyTargetingStrategy.Biggest, Vector2.Zero, Vector2.Zero, distanceShift);
        var input = new EnemyAimingInput(config, bed.Squads);
        bool done = false;
        input.AimCompleted += () => done = true;
        bed.Service.SelectSquad(bot);
        input.SetCurrentSquad(bot);
        bed.Service.EnableSquadAimingWithoutTrajectory(input);
        input.Init();
        bed.Driver.OnUpdate = input.Update;
        bed.Host.StepUntil(() => done, 30);

        var impact = throughService
            ? ServiceShot.Fire(bed, centre, bot.AimDirection, bot.CenterTransform.Rotation).Impact
            : FlightModel.Fly(centre, FlightModel.LaunchVelocity(bot.AimDirection, bot.CenterTransform.Rotation, 15f, 1.5f), 9.81f)[^1];
        var planned = (centre with { Y = 0f }) + (toTarget * (targetDistance + distanceShift));
        var (along, across) = FlightModel.Split(impact - planned, toTarget);
        Assert.True(MathF.Abs(across) <= 0.05f, $"lands {across} across the plan");
        Assert.True(MathF.Abs(along) <= 0.7f, $"lands {along} along from the plan");
    }

    private static Vector3 Heading(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
