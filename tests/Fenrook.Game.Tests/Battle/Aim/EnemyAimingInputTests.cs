/*
 * Checks how a bot squad picks a player squad, turns it into a planned pair of angle percentages
 * and swings onto that plan until the aim completes. Most cases build a fresh AimTestBed, place
 * squads in it and call SetCurrentSquad before Init or a direct calculation, because the plan is
 * measured from that squad. Init fixes the plan and raises AimStarted; repeated Update calls then
 * move the current values and end in AimCompleted. CycleIndex and GameRandom are static and
 * outlive a bed, so the tests that depend on them set them first.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Aim;

public sealed class EnemyAimingInputTests
{
    /// <summary>
    /// A zero range makes ApplyRandomDeviation return its input unchanged, so plans built with it
    /// are exact and repeatable.
    /// </summary>
    private static readonly Vector2 NoDeviation = Vector2.Zero;

    /// <summary>
    /// Each row fails if a tie goes to a later squad or another strategy is used. With distances
    /// 20, 10, 10 the two nearest tie and index 1 wins; sizes 3, 5, 5 tie at index 1 as well; sizes
    /// 2, 2, 4 give index 0 although it is the farthest. The undefined value 9 picks the squad at
    /// 15 over the one at 20, as Closest would.
    /// </summary>
    [Theory]
    [InlineData(EnemyTargetingStrategy.Closest, new[] { 3, 3, 3 }, new[] { 20f, 10f, 10f }, 1)]
    [InlineData(EnemyTargetingStrategy.Biggest, new[] { 3, 5, 5 }, new[] { 10f, 12f, 14f }, 1)]
    [InlineData(EnemyTargetingStrategy.Smallest, new[] { 2, 2, 4 }, new[] { 14f, 12f, 10f }, 0)]
    [InlineData((EnemyTargetingStrategy)9, new[] { 3, 3 }, new[] { 20f, 15f }, 1)]
    public void A_strategy_picks_its_squad_and_ties_go_to_the_first(EnemyTargetingStrategy strategy, int[] sizes, float[] distances, int expected)
    {
        using var bed = new AimTestBed();
        var (input, players) = Setup(bed, strategy, sizes, distances);
        Assert.Same(players[expected], input.GetPlayerSquadTarget());
    }

    /// <summary>
    /// Both player squads have zero characters, so Biggest has no candidate and returns null
    /// instead of the first entry. Init must still start an aim in that case, or a bot with nobody
    /// to shoot at would never finish its turn.
    /// </summary>
    [Fact]
    public void Biggest_never_takes_an_empty_squad_and_without_a_target_the_bot_aims_at_the_middle()
    {
        using var bed = new AimTestBed();
        var (input, _) = Setup(bed, EnemyTargetingStrategy.Biggest, [0, 0], [10f, 12f]);
        Assert.Null(input.GetPlayerSquadTarget());
        int started = 0;
        int completed = 0;
        // The handlers are attached before Init because Init itself raises AimStarted: the count
        // is already 1 before any Update has run.
        input.AimStarted += () => started++;
        input.AimCompleted += () => completed++;
        input.Init();
        Assert.Contains(bed.Host.Log.Entries, e => e.Sink == LogSink.Warning && e.Message.Contains("No target squad", StringComparison.Ordinal));
        Assert.Equal(new Vector2(0.5f, 0.5f), input.TargetAnglePercentage);
        Assert.Equal(1, started);
        bed.Driver.OnUpdate = input.Update;
        // Config sets an aim of 1.5 s, so 1.6 s of frames passes the end once and must raise a
        // single completion.
        bed.Host.StepSeconds(1.6f);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector2(0.5f, 0.5f), input.GetCurrentAnglePercentage());

        // No SetCurrentSquad here: Init has to cope with a missing bot squad too and falls back to
        // the same middle plan.
        var lone = new EnemyAimingInput(Config(), bed.Squads);
        lone.Init();
        Assert.Equal(new Vector2(0.5f, 0.5f), lone.TargetAnglePercentage);
    }

    /// <summary>
    /// Two battles of two picks over three squads give 0, 1 and then 2, 0. The second battle has a
    /// new bed and a new input, so the position can only carry over through the static CycleIndex.
    /// </summary>
    [Fact]
    public void Cycle_goes_on_across_battles_and_restarts_beyond_a_shorter_list()
    {
        EnemyAimingInput.CycleIndex = 0;
        var picks = new List<int>();
        for (int battle = 0; battle < 2; battle++)
        {
            using var bed = new AimTestBed();
            var (input, players) = Setup(bed, EnemyTargetingStrategy.Cycle, [3, 3, 3], [10f, 12f, 14f]);
            for (int i = 0; i < 2; i++)
            {
                picks.Add(IndexOf(players, input.GetPlayerSquadTarget()));
            }
        }

        Assert.Equal([0, 1, 2, 0], picks);
        using (var bed = new AimTestBed())
        {
            // Index 2 is past the end of a two-squad list, so the pick starts again at 0 and the
            // next one moves on to 1.
            EnemyAimingInput.CycleIndex = 2;
            var (input, players) = Setup(bed, EnemyTargetingStrategy.Cycle, [3, 3], [10f, 12f]);
            Assert.Same(players[0], input.GetPlayerSquadTarget());
            Assert.Same(players[1], input.GetPlayerSquadTarget());
        }

        // Puts the static index back so that the position left by these picks does not leak into
        // later tests.
        EnemyAimingInput.CycleIndex = 0;
    }

    [Fact]
    public void Random_draws_its_index_from_the_shared_random()
    {
        using var bed = new AimTestBed();
        var (input, players) = Setup(bed, EnemyTargetingStrategy.Random, [3, 3, 3], [10f, 12f, 14f]);
        // Seeding comes after Setup so that draws made while building the field cannot shift the
        // sequence. The same seed then replays the same 30 numbers, which match only if each pick
        // takes exactly one Range(0, 3) draw.
        GameRandom.InitState(7);
        // ToList runs the picks now. Left lazy, they would be drawn after the second InitState and
        // mix with the expected sequence.
        var picks = Enumerable.Range(0, 30).Select(_ => IndexOf(players, input.GetPlayerSquadTarget())).ToList();
        GameRandom.InitState(7);
        var expected = Enumerable.Range(0, 30).Select(_ => GameRandom.Range(0, 3)).ToList();
        Assert.Equal(expected, picks);
        Assert.Equal(3, picks.Distinct().Count());
    }

    /// <summary>
    /// With a range of 0 to 0.1, a value near the top is only lowered (0.95 to no less than 0.85)
    /// and one near the bottom only raised (0.05 to no more than 0.15), which keeps the result
    /// inside 0 to 1.
    /// </summary>
    [Fact]
    public void Deviation_moves_edges_toward_the_middle_and_the_middle_either_way()
    {
        using var bed = new AimTestBed();
        var range = new Vector2(0f, 0.1f);
        for (int i = 0; i < 50; i++)
        {
            Assert.InRange(EnemyAimingInput.ApplyRandomDeviation(0.95f, range), 0.85f, 0.95f);
            Assert.InRange(EnemyAimingInput.ApplyRandomDeviation(0.05f, range), 0.05f, 0.15f);
        }

        // At exactly 0.5 the side is random, so many values are sampled and the test asks only
        // that each side turns up at least once.
        var middle = Enumerable.Range(0, 60).Select(_ => EnemyAimingInput.ApplyRandomDeviation(0.5f, range)).ToList();
        Assert.Contains(middle, v => v < 0.5f);
        Assert.Contains(middle, v => v > 0.5f);
        Assert.Equal(0.95f, EnemyAimingInput.ApplyRandomDeviation(0.95f, Vector2.Zero));
        Assert.Equal(0.5f, EnemyAimingInput.ApplyRandomDeviation(0.5f, Vector2.Zero));
        // A negative deviation turns the move outward: 0.99 + 0.5 = 1.49, which is clamped to 1.
        Assert.Equal(1f, EnemyAimingInput.ApplyRandomDeviation(0.99f, new Vector2(-0.5f, -0.5f)));
    }

    /// <summary>
    /// The expected value is (degrees + 25) / 50 for the squad's default range of -25 to 25,
    /// clamped to 1. So -12.5 gives 12.5 / 50 = 0.25, and 40 would give 1.3 but stops at 1, even
    /// though an enemy FakeSquad has HasHorizontalAimingLimits off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(25f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(-12.5f, 0.25f)]
    public void The_horizontal_value_inverts_the_aim_services_mapping(float degrees, float expected)
    {
        using var bed = new AimTestBed();
        var bot = bed.AddSquad(Team.Enemy, Vector3.Zero, yaw: 60f);
        // Yaw 0 faces +Z and grows toward +X, hence sine for X and cosine for Z. Starting from the
        // bot's own 60 degrees proves that the angle is taken relative to its facing, not to the
        // world.
        float yaw = (60f + degrees) * MathF.PI / 180f;
        var target = bed.AddSquad(Team.Player, new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * 15f);
        var input = new EnemyAimingInput(Config(), bed.Squads);
        input.SetCurrentSquad(bot);
        Assert.Equal(expected, input.CalculateAngleToTarget(target).X, 4);
    }

    [Fact]
    public void With_the_defaults_the_values_swing_onto_the_plan_by_055_s_and_complete_at_15_s()
    {
        using var bed = new AimTestBed();
        var bot = bed.AddSquad(Team.Enemy, Vector3.Zero);
        // The target is off to the side on purpose: atan(8 / 20) is about 21.8 degrees, or roughly
        // 0.94 before any deviation. A target straight ahead would plan a horizontal 0.5, equal to
        // the starting value, and hide the swing.
        bed.AddSquad(Team.Player, new Vector3(8f, 0f, 20f));
        var input = new EnemyAimingInput(new EnemyAimingInputConfig(), bed.Squads);
        input.SetCurrentSquad(bot);
        input.Init();
        Assert.Equal(new Vector2(0.5f, 0.5f), input.GetCurrentAnglePercentage());
        var plan = input.TargetAnglePercentage;
        float elapsed = 0f;
        int completed = 0;
        input.AimCompleted += () => completed++;
        while (completed == 0)
        {
            // Time is added before the step so that elapsed matches what the input has seen once
            // its Update has run. Between 0.5 and 0.56 s nothing is asserted, as the values arrive
            // around 0.55 s and the exact frame depends on the frame length.
            elapsed += bed.Host.FrameDelta;
            bed.Driver.OnUpdate = input.Update;
            bed.Host.Step();
            var values = input.GetCurrentAnglePercentage();
            if (elapsed < 0.5f)
            {
                Assert.NotEqual(plan, values);
            }
            else if (elapsed > 0.56f)
            {
                Assert.Equal(plan, values);
            }
        }

        // Completion falls on the first frame at or after 1.5 s, so it may be late by up to one
        // frame; the 1e-4 absorbs rounding from summing frame times.
        Assert.InRange(elapsed, 1.5f - 1e-4f, 1.5f + bed.Host.FrameDelta);
        bed.Host.Step(10);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Covers aims so short that a single update may span the whole duration, down to zero and a
    /// negative one. The shot must then still use the planned values, not the starting middle or
    /// those of the previous aim.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f / 120f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(-1f)]
    public void Short_aims_fire_the_plan_when_driven_as_the_enemy_aiming_command_does(float duration)
    {
        using var bed = new AimTestBed();
        var bot = bed.AddSquad(Team.Enemy, new Vector3(0f, 0.5f, 0f), yaw: 180f);
        bed.AddSquad(Team.Player, new Vector3(-6f, 0f, -22f));
        var config = new EnemyAimingInputConfig(duration, EnemyTargetingStrategy.Closest, NoDeviation, NoDeviation, 0f);
        var input = new EnemyAimingInput(config, bed.Squads);

        // A first, long aim at another point leaves its values behind.
        bed.Service.SelectSquad(bot);
        bed.Service.EnableSquadAimingWithoutTrajectory(new ScriptedAimingSource { Values = new Vector2(0.1f, 0.9f) });
        bot.AimDirection = Vector3.Zero;

        bool done = false;
        input.AimCompleted += () => done = true;
        bed.Driver.OnUpdate = () =>
        {
            // The first update starts the aim and also advances it, all in one frame. The order
            // matters: the squad is set before Init plans from it, and the service is listening
            // before Init can raise events. The second check of done skips Update if Init has
            // already completed the aim.
            if (!done && !input.IsRunning)
            {
                input.SetCurrentSquad(bot);
                bed.Service.EnableSquadAimingWithoutTrajectory(input);
                input.Init();
            }

            if (!done)
            {
                input.Update();
            }
        };
        bed.Host.StepUntil(() => done, 10);
        var plan = input.TargetAnglePercentage;
        // Rebuilds the expected shot independently of the service: the horizontal percentage maps
        // 0 to 1 onto -25 to 25 degrees, and the vertical one goes through the squad's own
        // distance-dependent range. The result is in the squad's frame, like AimDirection, so the
        // bot's yaw of 180 is not added.
        float h = -25f + (plan.X * 50f);
        float v = bot.VerticalAiming.LerpAngle(plan.Y, Vector3.Distance(bot.GetCenterPosition(), new Vector3(-6f, 0f, -22f)));
        Assert.Equal(AimingResult.Completed, bed.Service.GetAimingResult());
        Assert.True(Vector3.Distance(AimMath.CalculateAimDirection(h, v), bot.AimDirection) < 1e-5f, $"fired {bot.AimDirection}, planned {AimMath.CalculateAimDirection(h, v)}");
    }

    /// <summary>
    /// The time solves h + vy * t - g * t * t / 2 = 0. A drop from 0.5 takes sqrt(2 * 0.5 / 9.81) =
    /// 0.31928 s, and a launch at 9.81 from the ground takes 2 s. Results at or below zero are
    /// raised to 0.1. Zero gravity gives 2, and a start 10 below the ground with too little speed
    /// has no real root (1 - 196.2 is negative) and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 9.81f, 0.1f)]
    [InlineData(0f, -3f, 9.81f, 0.1f)]
    [InlineData(1f, 1f, 0f, 2f)]
    [InlineData(-10f, 1f, 9.81f, 1f)]
    [InlineData(0.5f, 0f, 9.81f, 0.31928f)]
    [InlineData(0f, 9.81f, 9.81f, 2f)]
    public void The_flight_time_to_the_ground_covers_its_edge_cases(float h, float vy, float g, float expected)
    {
        Assert.Equal(expected, EnemyAimingInput.CalculateFlightTimeToGround(h, vy, g), 4);
    }

    [Fact]
    public void The_search_gives_the_middle_without_data_gravity_or_a_bracket()
    {
        using var bed = new AimTestBed();
        var bot = bed.AddSquad(Team.Enemy, new Vector3(0f, 0.5f, 0f));
        var input = new EnemyAimingInput(Config(), bed.Squads);
        input.SetCurrentSquad(bot);
        // No angle in the range reaches 500 or drops as short as 0.5, so the search has no
        // interval to narrow and returns 0.5. The check at 20 shows that a reachable distance
        // gives another answer, so the later 0.5 results at 20 come from the missing gravity or
        // config.
        Assert.Equal(0.5f, input.FindVerticalAnglePercentageForDistance(500f));
        Assert.Equal(0.5f, input.FindVerticalAnglePercentageForDistance(0.5f));
        Assert.NotEqual(0.5f, input.FindVerticalAnglePercentageForDistance(20f));
        // The config is swapped on the same input, so this also relies on the search reading the
        // squad's projectile data at each call.
        bot.CharacterConfig = new FakeProjectileRecord { Gravity = 0f };
        Assert.Equal(0.5f, input.FindVerticalAnglePercentageForDistance(20f));
        bot.CharacterConfig = null;
        Assert.Equal(0.5f, input.FindVerticalAnglePercentageForDistance(20f));
        Assert.Equal(0f, EnemyAimingInput.CalculateProjectileDistance(30f, 15f, 0f, 1f));
    }

    /// <summary>
    /// Bot and target share one height, so only the distance of 24 should count. Each plan is
    /// compared with one made at height 0, which fails if the world height is used as the height
    /// above the ground.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-1f)]
    public void The_plan_is_the_same_on_any_ground_both_sides_share(float ground)
    {
        using var bed = new AimTestBed();
        var bot = bed.AddSquad(Team.Enemy, new Vector3(0f, ground, 0f));
        var target = bed.AddSquad(Team.Player, new Vector3(0f, ground, 24f));
        var input = new EnemyAimingInput(Config(), bed.Squads);
        input.SetCurrentSquad(bot);
        float planned = input.CalculateAngleToTarget(target).Y;

        using var flat = new AimTestBed();
        var flatBot = flat.AddSquad(Team.Enemy, Vector3.Zero);
        var flatTarget = flat.AddSquad(Team.Player, new Vector3(0f, 0f, 24f));
        var flatInput = new EnemyAimingInput(Config(), flat.Squads);
        flatInput.SetCurrentSquad(flatBot);
        Assert.Equal(flatInput.CalculateAngleToTarget(flatTarget).Y, planned, 3);
    }

    internal static EnemyAimingInputConfig Config(EnemyTargetingStrategy strategy = EnemyTargetingStrategy.Closest, float distanceShift = 0f) =>
        new(1.5f, strategy, NoDeviation, NoDeviation, distanceShift);

    /// <summary>
    /// Player squads are added in index order, so players[i] is also the i-th squad the service
    /// lists, which the tie and cycle tests rely on. Each gets its own bearing, 0.7 radians further
    /// round, while its distance from the bot at the origin stays distances[i].
    /// </summary>
    private static (EnemyAimingInput Input, List<FakeSquad> Players) Setup(AimTestBed bed, EnemyTargetingStrategy strategy, int[] sizes, float[] distances)
    {
        var bot = bed.AddSquad(Team.Enemy, Vector3.Zero);
        var players = new List<FakeSquad>();
        for (int i = 0; i < sizes.Length; i++)
        {
            float a = i * 0.7f;
            players.Add(bed.AddSquad(Team.Player, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distances[i], characters: sizes[i]));
        }

        var input = new EnemyAimingInput(Config(strategy), bed.Squads);
        input.SetCurrentSquad(bot);
        return (input, players);
    }

    /// <summary>
    /// Compares by reference and gives -1 for null or an unknown squad, so a failed pick shows up
    /// in the list instead of throwing.
    /// </summary>
    private static int IndexOf(List<FakeSquad> squads, object? squad) => squads.FindIndex(s => ReferenceEquals(s, squad));
}
