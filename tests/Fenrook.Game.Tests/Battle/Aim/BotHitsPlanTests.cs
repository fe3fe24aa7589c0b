/*
 * Lets the bot's input plan a shot at a squad placed at a known heading and distance, then
 * compares the impact with the planned point. AimAndCheck does the work for both theories; they
 * differ in whether the flight comes from FlightModel or from ServiceShot. The bot is driven
 * through the aim service until its input reports completion, and its AimDirection is then fired.
 */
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

    private static void AimAndCheck(float targetDistance, float otherDistance, float distanceShift, bool throughService)
    {
        using var bed = new AimTestBed();
        var centre = new Vector3(4f, 0.5f, 6f);
        var bot = bed.AddSquad(Team.Enemy, centre, yaw: 200f);
        // The target stands 10 degrees off the bot's facing, so a shot fired straight ahead would
        // miss.
        var toTarget = Heading(200f + 10f);
        bed.AddSquad(Team.Player, (centre with { Y = 0f }) + (toTarget * targetDistance), characters: 5);
        // The optional second squad is nearer but has one character against five, so the Biggest
        // strategy must pass it over.
        if (otherDistance > 0f)
        {
            bed.AddSquad(Team.Player, (centre with { Y = 0f }) + (Heading(200f - 20f) * otherDistance), characters: 1);
        }

        var config = new EnemyAimingInputConfig(0.1f, EnemyTargetingStrategy.Biggest, Vector2.Zero, Vector2.Zero, distanceShift);
        var input = new EnemyAimingInput(config, bed.Squads);
        bool done = false;
        // Subscribed before any frame runs, so the completion cannot be missed.
        input.AimCompleted += () => done = true;
        bed.Service.SelectSquad(bot);
        input.SetCurrentSquad(bot);
        bed.Service.EnableSquadAimingWithoutTrajectory(input);
        input.Init();
        bed.Driver.OnUpdate = input.Update;
        bed.Host.StepUntil(() => done, 30);

        // Both ways start from the same centre and aim. The direct flight uses the default power
        // 15, coefficient 1.5 and gravity 9.81, and its last point is the impact.
        var impact = throughService
            ? ServiceShot.Fire(bed, centre, bot.AimDirection, bot.CenterTransform.Rotation).Impact
            : FlightModel.Fly(centre, FlightModel.LaunchVelocity(bot.AimDirection, bot.CenterTransform.Rotation, 15f, 1.5f), 9.81f)[^1];
        // The shift moves the planned point along the line to the target: 20 with a shift of 3
        // means landing at 23.
        var planned = (centre with { Y = 0f }) + (toTarget * (targetDistance + distanceShift));
        var (along, across) = FlightModel.Split(impact - planned, toTarget);
        Assert.True(MathF.Abs(across) <= 0.05f, $"lands {across} across the plan");
        Assert.True(MathF.Abs(along) <= 0.7f, $"lands {along} along from the plan");
    }

    /// <summary>
    /// Yaw 0 points along +Z and 90 along +X, the same sense in which the squads are turned.
    /// </summary>
    private static Vector3 Heading(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
