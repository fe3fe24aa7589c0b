using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Shooting;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>
/// The preview against the shot the projectile service really flies: aimed by a scripted drag,
/// fired from the preview's start as the shooting command fires it, over flat ground at height 0.
/// </summary>
public sealed class PreviewThroughProjectileServiceTests
{
    private const string SmallBallGuid = "5a1c0e77-91f2-4c3e-8d0b-6f2a9e4c0a05";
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
        using var bed = new AimTestBed(playerBalls: 60, playerDistance: 45f);
        var squad = bed.AddSquad(Team.Player, new Vector3(2f, 0.5f, -3f), yaw: 35f);
        bed.AddSquad(Team.Enemy, new Vector3(2f, 0.5f, -3f) + (new Vector3(MathF.Sin(0.61f), 0f, MathF.Cos(0.61f)) * 20f));
        bed.BindPlayer(squad);
        bed.Host.Step();
        bed.Drag(Start, Start + new Vector2(dx, dy));
        Assert.Equal(AimingResult.Completed, bed.Service.GetAimingResult());
        var points = bed.Trajectory.PlayerPoints!.ToArray();

        var rig = new ShotRig(bed.Host, new ObjectTemplate("projectiles/SmallBall", SmallBallGuid, () => ShotTemplates.Ball("SmallBall", 0.05f, Color.White)));
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var hits = new GroundHits();
        rig.Mapper.Register(hits, ground.Transform);
        var shooter = rig.Squad(Team.Player);
        var record = new ProjectileConfig(new ComponentReferenceProjectileView(SmallBallGuid), lifetime: 10f);

        // The shooting command: the stored aim turned by the centre's heading, the power multiplier of that direction.
        var direction = AimMath.TransformLocalDirectionToWorld(squad.AimDirection, squad.CenterTransform.Rotation);
        float t = MathF.Min(MathF.Abs(MathF.Asin(direction.Y) * 57.29578f) / 90f, 1f);
        float multiplier = 1f + ((record.VerticalAnglePowerCoefficient - 1f) * t);
        var flight = new List<Vector3>();
        bed.Host.Engine.Loop.Add(FramePhase.FixedUpdate, 101, new FlightRecorder(rig.Service, flight));
        var launch = rig.Service.LaunchProjectilesAsync(points[0], direction, ShotCharacters.Config(record, delay: 0f), multiplier, shooter, true, null, null, CancellationToken.None);
        bed.Host.StepUntil(() => launch.IsCompleted && !rig.Service.HasActiveProjectiles, 600, "the shot lands");
        var impact = Assert.Single(hits.Hits).WorldPosition;
        Assert.Equal(0f, impact.Y, 2);

        var velocity = direction * record.Power * multiplier;
        float s = FlightModel.Horizontal(velocity);
        float delta = 45f / s / (points.Length - 1);
        flight.Insert(0, points[0]);
        flight.Add(impact);
        for (int i = 0; i < points.Length && FlightModel.Horizontal(points[i] - points[0]) < FlightModel.Horizontal(impact - points[0]); i++)
        {
            float time = i * delta;
            var onFlight = FlightModel.AtHorizontalDistance(flight, FlightModel.Horizontal(points[i] - points[0]));
            var (_, across) = FlightModel.Split(points[i] - onFlight, velocity);
            Assert.True(MathF.Abs(across) <= 0.01f, $"sample {i} is {across} across the flight");
            float allowed = (9.81f * time * (delta + FlightModel.Step) / 2f) + 0.005f;
            Assert.True(MathF.Abs(points[i].Y - onFlight.Y) <= allowed, $"sample {i} is {points[i].Y - onFlight.Y} above the flight (allowed {allowed})");
        }

        var (along, acrossLanding) = FlightModel.Split(FlightModel.GroundCrossing(points) - impact, velocity);
        Assert.True(MathF.Abs(acrossLanding) <= 0.05f, $"lands {acrossLanding} across the impact");
        Assert.True(MathF.Abs(along) <= (s * (delta + FlightModel.Step)) + 0.2f, $"lands {along} along from the impact");
    }

    private sealed class GroundHits : IDamageable
    {
        public List<DamageInfo> Hits { get; } = [];

        public void TakeDamage(DamageInfo damageInfo) => Hits.Add(damageInfo);
    }

    private sealed class FlightRecorder(ProjectileService service, List<Vector3> flight) : IFrameHook
    {
        public void Run(FramePhase phase)
        {
            if (service.ActiveProjectiles.Count > 0)
            {
                flight.Add(service.ActiveProjectiles[0].View.Transform.Position);
            }
        }
    }
}
