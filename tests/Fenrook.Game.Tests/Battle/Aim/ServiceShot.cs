/*
 * Turns a local aim direction into a world shot, launches it through a ShotRig on the bed's host
 * and steps frames until it lands. A wide box serves as the ground and is registered as a
 * damageable, so the impact arrives as a hit; a frame hook collects the positions on the way. The
 * call itself advances the host, so callers must copy whatever later frames may change.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Shooting;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>One shot fired as the shooting command fires it, flown by the projectile service over flat ground at height 0.</summary>
internal static class ServiceShot
{
    private const string SmallBallGuid = "5a1c0e77-91f2-4c3e-8d0b-6f2a9e4c0a05";

    /// <summary>The impact point, the flight's positions by physics step, and the launch velocity.</summary>
    public static (Vector3 Impact, List<Vector3> Flight, Vector3 Velocity) Fire(AimTestBed bed, Vector3 origin, Vector3 localAim, Quaternion centreRotation)
    {
        var rig = new ShotRig(bed.Host, new ObjectTemplate("projectiles/SmallBall", SmallBallGuid, () => ShotTemplates.Ball("SmallBall", 0.05f, Color.White)));
        var ground = new SceneObject("Ground");
        // The box is 1 high, so a centre at -0.5 puts its top at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var hits = new GroundHits();
        // Without this entry the ground would have no damageable to report the impact to.
        rig.Mapper.Register(hits, ground.Transform);
        var record = new ProjectileConfig(new ComponentReferenceProjectileView(SmallBallGuid), lifetime: 10f);
        var direction = AimMath.TransformLocalDirectionToWorld(localAim, centreRotation);
        // The launch elevation as a share of 90 degrees, the same for up and down. An elevation of
        // 30 degrees gives 1/3, and with a coefficient of 1.5 the multiplier is 1 + 0.5 / 3, about
        // 1.17. Asin needs a direction of unit length.
        float t = MathF.Min(MathF.Abs(MathF.Asin(direction.Y) * 57.29578f) / 90f, 1f);
        float multiplier = 1f + ((record.VerticalAnglePowerCoefficient - 1f) * t);
        var flight = new List<Vector3> { origin };
        // Recorded in the fixed update, so the list has one entry per physics step and not per
        // rendered frame.
        bed.Host.Engine.Loop.Add(FramePhase.FixedUpdate, 101, new FlightRecorder(rig.Service, flight));
        var launch = rig.Service.LaunchProjectilesAsync(origin, direction, ShotCharacters.Config(record, delay: 0f), multiplier, rig.Squad(Team.Player), true, null, null, CancellationToken.None);
        bed.Host.StepUntil(() => launch.IsCompleted && !rig.Service.HasActiveProjectiles, 600, "the shot lands");
        // Single also fails when the shot hits twice or not at all.
        var impact = Assert.Single(hits.Hits).WorldPosition;
        // Added by hand so that the flight ends exactly at the impact.
        flight.Add(impact);
        return (impact, flight, direction * record.Power * multiplier);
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
            // The list of projectiles is empty before the launch and after the landing.
            if (service.ActiveProjectiles.Count > 0)
            {
                flight.Add(service.ActiveProjectiles[0].View.Transform.Position);
            }
        }
    }
}
