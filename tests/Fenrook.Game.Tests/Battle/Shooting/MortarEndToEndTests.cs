/*
 * Fires a mortar at real terrain through ShotRig and follows it until the crater can be felt by
 * physics. The loop waits for two things, no projectile in flight and no mesh job scheduled,
 * because the terrain's collider lags behind the carving. Only then are the crater's depth and the
 * enemy's damage checked. Both ways of detecting the landing are covered: the normal ball, and one
 * that only the swept ray can stop.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Battle.Terrain;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class MortarEndToEndTests
{
    private const string RayOnlyGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c0a1";

    // A mortar ball with neither relay nor solid contact (a trigger): only the swept ray can end it.
    private static ObjectTemplate RayOnlyMortar() => new("projectiles/RayOnlyMortar", RayOnlyGuid, () =>
    {
        var ball = ShotTemplates.Ball("RayOnlyMortar", 0.2f, Color.White, withCollisionRelay: false);
        ball.GetComponent<ProjectileView>()!.Collider!.IsTrigger = true;
        return ball;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mortar_crater_and_damage_are_in_place_when_settling_may_go_on(bool rayOnly)
    {
        using var host = new TestHost(frameDelta: 1f / 60f);
        var rig = new ShotRig(host, RayOnlyMortar());
        // The range reaches 2 below zero, which leaves room for a crater of depth 1.
        var view = TerrainFixtures.Make(v => v.HeightRange = new Vector2(-2f, 2f));
        var terrain = new FenrookTerrain(view, rig.Effects, rig.Audio);
        rig.Mapper.Register(terrain, view.Transform);
        var enemy = rig.Character(Team.Enemy, new Vector3(0f, 0.8f, 10.5f));
        var shooter = rig.Squad(Team.Player, rig.Character(Team.Player, new Vector3(0f, 0.8f, -0.5f)));
        var impact = new ExplosionImpactConfig(20f, 3f, 10f, new TerraformingImpactInfo(2f, 1f, 2f));
        var config = new ProjectileConfig(new ComponentReferenceProjectileView(rayOnly ? RayOnlyGuid : ShotTemplates.MortarGuid), impact, power: 7.9f);
        var direction = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        var launch = rig.Service.LaunchProjectilesAsync(new Vector3(0f, 1f, 0f), direction, ShotCharacters.Config(config, delay: 0f), config.PowerMultiplier(direction), shooter, true, null, null, CancellationToken.None);
        host.StepUntil(() => rig.Service.HasActiveProjectiles, 10);
        // Fetched while the ball is in flight; the target outlives the projectile, and its last
        // position is used below as the crater's centre.
        var target = rig.FollowTargets[0];

        // The settling command's condition: nothing in flight and the collider up to date.
        for (int frame = 0; rig.Service.HasActiveProjectiles || view.MeshJobScheduled; frame++)
        {
            Assert.True(frame < 2000, "The shot never settled.");
            if (!rig.Service.HasActiveProjectiles)
            {
                // Stepping the host does not make a background job run faster, so a little real
                // time is given to it before the next frame.
                Thread.Sleep(1);
            }

            host.Step();
        }

        Assert.True(launch.IsCompletedSuccessfully);
        var centre = target.Position;
        Assert.InRange(centre.Z, 8f, 12f);
        // Cast from above at 20 down to -20, so it measures the collider and not just the visible
        // mesh.
        Assert.True(Fenrook.Engine.Physics.Raycast(new Vector3(centre.X, 20f, centre.Z), -Vector3.UnitY, out var hit, 40f, LayerMasks.Default));
        Assert.InRange(hit.Point.Y, -1.2f, -0.3f);
        var damage = Assert.Single(enemy.Hits);
        Assert.True(damage.Damage > 0f);
    }
}
