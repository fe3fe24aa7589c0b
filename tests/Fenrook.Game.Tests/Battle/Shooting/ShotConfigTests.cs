/*
 * Pins the default numbers of the projectile, impact and shooting configs, the formulas that use
 * them, and what the JSON files under content/shots read as. Most tests build a config directly
 * and need no host or scene. Only the fixture test touches the disk, where Read finds a file
 * through ContentFile and passes its text to ConfigReader. Changing a default or one of the
 * checked fixture values means changing the expectation here too.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Haptic;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class ShotConfigTests
{
    private static string ContentFile(string name)
    {
        // Climbs from the test output folder until an ancestor contains content/shots, so the
        // tests do not depend on the working directory or build configuration. They do have to run
        // from somewhere below such a folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "shots")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, "content", "shots", name);
    }

    /// <summary>
    /// T may be a base type: reading ShootingConfig gives a SingleShotConfig or a BurstShotConfig
    /// depending on the file, which is why callers check the concrete type afterwards.
    /// </summary>
    private static T Read<T>(string name)
        where T : class => ConfigReader.Read<T>(File.ReadAllText(ContentFile(name)), "content/shots/" + name);

    [Fact]
    public void A_default_projectile_is_a_direct_shot_with_the_documented_numbers()
    {
        var c = new ProjectileConfig();
        Assert.Equal(5f, c.Lifetime);
        Assert.Equal(15f, c.Power);
        Assert.Equal(9.81f, c.Gravity);
        Assert.True(c.UseRaycast);
        // 0xC1 has bits 0, 6 and 7 set. Bit 7 matches the layer FakeCharacter puts its capsule on.
        Assert.Equal(0xC1, c.RaycastMask);
        Assert.False(c.RotateAlongVelocity);
        Assert.Equal(1.5f, c.VerticalAnglePowerCoefficient);
        Assert.Null(c.ImpactEffectPrefab);
        Assert.Null(c.ProjectileDebrisPrefab);
        Assert.Null(c.PrefabReference);
        // IsType demands the exact type, not a subclass, and returns the cast object for the
        // checks below.
        var impact = Assert.IsType<DirectDamageImpactConfig>(c.ImpactConfig);
        Assert.Equal(10f, impact.Damage);
        Assert.Equal(5f, impact.ImpulseForce);
        Assert.True(impact.ShouldDestroyOnCollision);
        Assert.Equal(CameraShakePresetType.Light, impact.CameraShakePresetType);
        Assert.Equal(HapticType.Selection, impact.HapticType);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 1.25f)]
    [InlineData(-45f, 1.25f)]
    [InlineData(90f, 1.5f)]
    [InlineData(-90f, 1.5f)]
    public void The_power_multiplier_grows_with_the_elevation(float elevation, float multiplier)
    {
        float r = elevation * MathF.PI / 180f;
        // The multiplier goes from 1 when level to the coefficient when vertical, in proportion to
        // the angle and regardless of its sign. With 1.5, 45 degrees gives 1 + 0.5 * 45 / 90 =
        // 1.25; scaling by the sine would give about 1.35.
        Assert.Equal(multiplier, new ProjectileConfig().PowerMultiplier(new Vector3(MathF.Cos(r), MathF.Sin(r), 0f)), 1e-5f);
        // A coefficient of 1 switches the effect off, so every elevation must give 1.
        Assert.Equal(1f, new ProjectileConfig(verticalAnglePowerCoefficient: 1f).PowerMultiplier(new Vector3(MathF.Cos(r), MathF.Sin(r), 0f)), 1e-6f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void Default_explosion_falloffs_are_straight_lines(float t, float factor)
    {
        var c = new ExplosionImpactConfig();
        // The factor is 1 - t, held at 0 beyond the end: t = 1.5 gives 0 and not -0.5, which would
        // turn damage into healing and a push into a pull.
        Assert.Equal(factor, c.DamageFalloff.Evaluate(t), 1e-5f);
        Assert.Equal(factor, c.ImpulseFalloff.Evaluate(t), 1e-5f);
        Assert.Equal((20f, 5f, 10f), (c.Damage, c.ExplosionRadius, c.ImpulseForce));
    }

    [Fact]
    public void Piercing_never_destroys_on_collision_and_a_default_burst_is_a_fan_of_three()
    {
        var p = new PiercingImpactConfig();
        Assert.False(p.ShouldDestroyOnCollision);
        Assert.Equal((0.5f, 2f, 0.5f, 5f, 0.1f), (p.VelocityThreshold, p.DragAfterFirstCollision, p.AngularDragAfterFirstCollision, p.ContinuousTerraformingVelocityThreshold, p.ContinuousTerraformingTickInterval));
        var b = new BurstShotConfig();
        Assert.Equal((3, 5f, 15f, 0f, BurstShotConfig.AngleDeviationType.Fan, Vector2.Zero), (b.ProjectileCount, b.FanAngleShift, b.RandomAngleShift, b.TimeBetweenProjectiles, b.DeviationType, b.RandomShootDelay));
        // The two Show flags follow the deviation type: a plain Fan uses the fan shift only, so
        // the random shift of 15 is set but not shown.
        Assert.True(b.ShowFanAngleShift);
        Assert.False(b.ShowRandomAngleShift);
        Assert.IsType<BurstShot>(b.Create());
        Assert.IsType<SingleShot>(new SingleShotConfig().Create());
    }

    [Fact]
    public void The_fixtures_read_with_their_kinds()
    {
        var mortar = Read<ProjectileConfig>("MortarProjectile.json");
        var explosion = Assert.IsType<ExplosionImpactConfig>(mortar.ImpactConfig);
        // Equality here compares the values, so all three numbers from the file have to match.
        Assert.Equal(new TerraformingImpactInfo(2f, 1f, 2.5f), explosion.TerraformingImpactInfo);
        Assert.Equal(CameraShakePresetType.Medium, explosion.CameraShakePresetType);
        Assert.Equal(HapticType.MediumImpact, explosion.HapticType);
        // Half way along, the curve gives the same 0.5 as the default straight line, so the
        // falloff is usable after reading.
        Assert.Equal(0.5f, explosion.DamageFalloff.Evaluate(0.5f), 1e-5f);
        Assert.Equal(1f, explosion.ImpulseFalloff.Evaluate(0f));
        Assert.Equal("3f0c5a10-24d1-4b7e-9a61-0d2b51a7c002", mortar.PrefabReference!.AssetGuid);
        Assert.Equal(6f, mortar.Lifetime);

        var harpoon = Assert.IsType<PiercingImpactConfig>(Read<ProjectileConfig>("HarpoonProjectile.json").ImpactConfig);
        Assert.Equal(0.1f, harpoon.ContinuousTerraformingImpactInfo.Depth);
        Assert.IsType<DirectDamageImpactConfig>(Read<ProjectileConfig>("DirectProjectile.json").ImpactConfig);
        Assert.IsType<SingleShotConfig>(Read<ShootingConfig>("SingleShooting.json"));
        var burst = Assert.IsType<BurstShotConfig>(Read<ShootingConfig>("BurstShooting.json"));
        Assert.Equal(0.1f, burst.TimeBetweenProjectiles);
    }

    [Fact]
    public void A_zero_threshold_scales_contact_carving_by_one()
    {
        var info = new TerraformingImpactInfo(1f, 0.4f, 2f);
        // Only the depth is scaled: speed 7.5 against a threshold of 5 multiplies 0.4 by 0.75,
        // giving 0.3, while the first and third values stay as they were.
        Assert.Equal(new TerraformingImpactInfo(1f, 0.3f, 2f), PiercingImpact.ScaleTerraformingByVelocity(info, 7.5f, 5f));
        // With speed and threshold both zero a plain ratio would be NaN, so the info has to come
        // back unchanged.
        Assert.Equal(info, PiercingImpact.ScaleTerraformingByVelocity(info, 0f, 0f));
        Assert.Equal(0x200, LayerMasks.Projectile);
    }
}
