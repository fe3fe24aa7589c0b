/*
 * Aims with a drag, then lets ServiceShot fire a real projectile from the preview's first point
 * and compares the two paths. The order matters: the drag must have completed so that the squad
 * holds its aim direction, and the preview is copied before the shot steps more frames. Samples
 * are matched to the flight by horizontal distance, since the two are sampled at different times.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>
/// The preview against the shot the projectile service really flies: aimed by a scripted drag,
/// fired from the preview's start as the shooting command fires it, over flat ground at height 0.
/// </summary>
public sealed class PreviewThroughProjectileServiceTests
{
    private static readonly Vector2 Start = new(800f, 500f);

    public static TheoryData<float, float> Drags => new()
    {
        { 0f, 0f },
        { 300f, 0f },
        { -300f, 0f },
        { 0f, 300f },
        { 0f, -300f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_preview_lies_on_the_flight_and_lands_where_the_shot_hits(float dx, float dy)
    {
        // A distance of 45 lets the preview reach the ground, which GroundCrossing needs.
        using var bed = new AimTestBed(playerBalls: 60, playerDistance: 45f);
        var squad = bed.AddSquad(Team.Player, new Vector3(2f, 0.5f, -3f), yaw: 35f);
        bed.AddSquad(Team.Enemy, new Vector3(2f, 0.5f, -3f) + (new Vector3(MathF.Sin(0.61f), 0f, MathF.Cos(0.61f)) * 20f));
        bed.BindPlayer(squad);
        bed.Host.Step();
        bed.Drag(Start, Start + new Vector2(dx, dy));
        Assert.Equal(AimingResult.Completed, bed.Service.GetAimingResult());
        // A copy, because the controller reuses its array for later updates.
        var points = bed.Trajectory.PlayerPoints!.ToArray();

        var (impact, flight, velocity) = ServiceShot.Fire(bed, points[0], squad.AimDirection, squad.CenterTransform.Rotation);
        // Only two decimals, since the height comes from a collision and not from a formula.
        Assert.Equal(0f, impact.Y, 2);
        float s = FlightModel.Horizontal(velocity);
        float delta = 45f / s / (points.Length - 1);
        // Samples past the impact are left out because the flight has no positions there to
        // compare with.
        for (int i = 0; i < points.Length && FlightModel.Horizontal(points[i] - points[0]) < FlightModel.Horizontal(impact - points[0]); i++)
        {
            float time = i * delta;
            var onFlight = FlightModel.AtHorizontalDistance(flight, FlightModel.Horizontal(points[i] - points[0]));
            var (_, across) = FlightModel.Split(points[i] - onFlight, velocity);
            Assert.True(MathF.Abs(across) <= 0.01f, $"sample {i} is {across} across the flight");
            // The tolerance grows with time, as the step errors of both paths add up: g * t *
            // (delta + step) / 2.
            float allowed = (9.81f * time * (delta + FlightModel.Step) / 2f) + 0.005f;
            Assert.True(MathF.Abs(points[i].Y - onFlight.Y) <= allowed, $"sample {i} is {points[i].Y - onFlight.Y} above the flight (allowed {allowed})");
        }

        var (along, acrossLanding) = FlightModel.Split(FlightModel.GroundCrossing(points) - impact, velocity);
        Assert.True(MathF.Abs(acrossLanding) <= 0.05f, $"lands {acrossLanding} across the impact");
        Assert.True(MathF.Abs(along) <= (s * (delta + FlightModel.Step)) + 0.2f, $"lands {along} along from the impact");
    }
}
