/*
 * Compares the sampled preview with a flight computed by FlightModel, without the projectile
 * service. AimAndRelease sets up both squads, performs the drag and hands back the squad with the
 * preview points; each test then derives the launch velocity from the stored aim direction and
 * flies it from the first point. One test compares height and sideways offset sample by sample,
 * the other compares the landing points on the ground at height 0.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>The preview shows where the shot goes: a scripted drag, then the shot fired as the shooting command fires it.</summary>
public sealed class PreviewMatchesShotTests
{
    private const float Gravity = 9.81f;
    private static readonly Vector2 Start = new(800f, 500f);

    /// <summary>
    /// The middle, the four full drags of 300 units, and one mixed drag that reaches no limit.
    /// </summary>
    public static TheoryData<float, float> Drags => new()
    {
        { 0f, 0f },
        { 300f, 0f },
        { -300f, 0f },
        { 0f, 300f },
        { 0f, -300f },
        { 250f, 200f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Every_sample_lies_on_the_flight(float dx, float dy)
    {
        using var bed = new AimTestBed();
        var (squad, points) = AimAndRelease(bed, dx, dy);
        var velocity = FlightModel.LaunchVelocity(squad.AimDirection, squad.CenterTransform.Rotation, 15f, 1.5f);
        var flight = FlightModel.Fly(points[0], velocity, Gravity);
        // Time between two samples: the view's distance of 5 over the horizontal speed, split over
        // the gaps, which are one fewer than the points.
        float delta = 5f / FlightModel.Horizontal(velocity) / (points.Length - 1);
        for (int i = 0; i < points.Length; i++)
        {
            float t = i * delta;
            var onFlight = FlightModel.AtHorizontalDistance(flight, FlightModel.Horizontal(points[i] - points[0]));
            var (_, across) = FlightModel.Split(points[i] - onFlight, velocity);
            Assert.True(MathF.Abs(across) <= 0.01f, $"sample {i} is {across} across the flight");
            // Stepwise integration strays from the true parabola by about g * t * step / 2. The
            // preview and the flight use different steps, so both errors are added, with 0.005 for
            // rounding.
            float allowed = (Gravity * t * (delta + FlightModel.Step) / 2f) + 0.005f;
            Assert.True(MathF.Abs(points[i].Y - onFlight.Y) <= allowed, $"sample {i} is {points[i].Y - onFlight.Y} above the flight (allowed {allowed})");
        }
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_view_reaching_the_ground_lands_where_the_shot_lands(float dx, float dy)
    {
        // The longer distance lets the path reach the ground. Three samples per ball make 180
        // points.
        using var bed = new AimTestBed(playerBalls: 60, playerDistance: 45f);
        var (squad, points) = AimAndRelease(bed, dx, dy);
        Assert.Equal(180, points.Length);
        var velocity = FlightModel.LaunchVelocity(squad.AimDirection, squad.CenterTransform.Rotation, 15f, 1.5f);
        var impact = FlightModel.Fly(points[0], velocity, Gravity)[^1];
        Assert.Equal(0f, impact.Y, 4);
        var crossing = FlightModel.GroundCrossing(points);
        float s = FlightModel.Horizontal(velocity);
        float delta = 45f / s / (points.Length - 1);
        var (along, across) = FlightModel.Split(crossing - impact, velocity);
        Assert.True(MathF.Abs(across) <= 0.05f, $"lands {across} across the impact");
        // Along the flight the landing may differ by the travel of one sample and one flight step,
        // plus 0.2.
        Assert.True(MathF.Abs(along) <= (s * (delta + FlightModel.Step)) + 0.2f, $"lands {along} along from the impact");
    }

    private static (FakeSquad Squad, Vector3[] Points) AimAndRelease(AimTestBed bed, float dx, float dy)
    {
        var squad = bed.AddSquad(Team.Player, new Vector3(2f, 0.5f, -3f), yaw: 35f);
        // 0.61 radians is about 35 degrees, so the enemy stands 20 units straight ahead of the
        // squad.
        bed.AddSquad(Team.Enemy, new Vector3(2f, 0.5f, -3f) + (new Vector3(MathF.Sin(0.61f), 0f, MathF.Cos(0.61f)) * 20f));
        bed.BindPlayer(squad);
        bed.Host.Step();
        bed.Drag(Start, Start + new Vector2(dx, dy));
        Assert.Equal(AimingResult.Completed, bed.Service.GetAimingResult());
        // The velocity is later computed from this rotation, so it must still be the squad's yaw
        // after the release.
        Assert.Equal(35f, Fenrook.Engine.Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);
        return (squad, bed.Trajectory.PlayerPoints!);
    }
}
