/*
 * Pins down how character data is read: the defaults of a config built in code, the values of the
 * fixture characters, and the resolving of icon and sound addresses. The fixture test reads
 * through the engine's own AssetCatalog, while the address test writes JSON into a folder of the
 * host and opens a second catalog on it. That catalog must have its sprites and clips registered
 * before a config naming them is requested, since an address it cannot resolve makes the read
 * throw.
 */
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Engine;
using Fenrook.Testing;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class CharacterConfigTests
{
    [Fact]
    public void A_new_config_has_the_defaults()
    {
        var config = new CharacterConfig();
        Assert.Equal(100f, config.Health);
        Assert.Equal(2, config.Cooldown);
        Assert.Equal(0.3f, config.ProjectileLaunchDelay);
        Assert.IsType<SingleShotConfig>(config.ShootingConfig);
        Assert.Equal(5f, config.ProjectileConfig.Lifetime);
        Assert.Equal(15f, config.ProjectileConfig.Power);
        Assert.Equal(1.5f, config.ProjectileConfig.VerticalAnglePowerCoefficient);
        var impact = Assert.IsType<DirectDamageImpactConfig>(config.ProjectileConfig.ImpactConfig);
        Assert.Equal(10f, impact.Damage);
        Assert.Equal(5f, impact.ImpulseForce);
        Assert.True(impact.ShouldDestroyOnCollision);
        // Piercing impacts differ from the direct-damage default above: the projectile is not
        // destroyed by its collision.
        Assert.False(new PiercingImpactConfig().ShouldDestroyOnCollision);
    }

    [Fact]
    public void The_fixture_configs_read_with_their_ids_records_and_triggers()
    {
        using var host = new TestHost();
        var catalog = AssetCatalog.For(host.Engine);
        var slinger = catalog.GetConfig<CharacterConfig>("characters/Slinger");
        var bomber = catalog.GetConfig<CharacterConfig>("characters/Bomber");
        Assert.Equal("Slinger", slinger.CharacterId!.Name);
        Assert.Equal(100f, slinger.Health);
        Assert.IsType<SingleShotConfig>(slinger.ShootingConfig);
        Assert.Equal(150f, bomber.Health);
        Assert.Equal(2, Assert.IsType<BurstShotConfig>(bomber.ShootingConfig).ProjectileCount);
        Assert.Equal(30f, Assert.IsType<ExplosionImpactConfig>(bomber.ProjectileConfig.ImpactConfig).Damage);
        // Same, not Equal: the id reached through the character must be the very instance the
        // catalog returns for its address, so ids can be compared by reference.
        Assert.Same(catalog.GetConfig<CharacterId>("ids/characters/Bomber"), bomber.CharacterId);

        var ragdoll = catalog.GetConfig<CharacterRagdollPhysicsConfig>("characters/FighterRagdoll");
        // The limit is inclusive and set per damage type. Explosion triggers at exactly 20 but not
        // at 19.9, while Piercing still holds at 50 and triggers at 60, so its limit lies above 50
        // and no higher than 60.
        Assert.True(ragdoll.ShouldTriggerRagdoll(DamageType.Explosion, 20f));
        Assert.False(ragdoll.ShouldTriggerRagdoll(DamageType.Explosion, 19.9f));
        Assert.False(ragdoll.ShouldTriggerRagdoll(DamageType.Piercing, 50f));
        Assert.True(ragdoll.ShouldTriggerRagdoll(DamageType.Piercing, 60f));
        Assert.Equal(10f, ragdoll.StrandedTeleportTimeout);
    }

    [Fact]
    public void Icons_and_sounds_are_named_by_address_and_resolved_from_registered_objects()
    {
        using var host = new TestHost();
        string dir = Path.Combine(host.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(dir, "characters"));
        File.WriteAllText(Path.Combine(dir, "characters", "Noisy.json"), """
            {
              "cardIcon": "icons/Noisy",
              "receivedDamageSound": { "audioClip": "sounds/Ouch", "volume": 0.5 },
              "shootSounds": [ { "audioClip": "sounds/Whoosh" } ]
            }
            """);
        // Nothing is registered at icons/Missing, which makes this config the failing case below.
        File.WriteAllText(Path.Combine(dir, "characters", "Broken.json"), """{ "cardIcon": "icons/Missing" }""");
        var catalog = new AssetCatalog(dir, host.Engine);
        var icon = catalog.RegisterObject("icons/Noisy", new Sprite(new Texture2D(4, 4)));
        var ouch = catalog.RegisterObject("sounds/Ouch", new AudioClip("Ouch", new float[100], 1000));
        var whoosh = catalog.RegisterObject("sounds/Whoosh", new AudioClip("Whoosh", new float[100], 1000));

        // The asserts use Same because the config must hold the registered objects themselves, not
        // equal copies.
        var config = catalog.GetConfig<CharacterConfig>("characters/Noisy");
        Assert.Same(icon, config.CardIcon);
        Assert.Same(ouch, config.ReceivedDamageSound!.AudioClip);
        Assert.Equal(0.5f, config.ReceivedDamageSound.Volume);
        Assert.Same(whoosh, Assert.Single(config.ShootSounds!)!.AudioClip);
        var error = Assert.Throws<ConfigException>(() => catalog.GetConfig<CharacterConfig>("characters/Broken"));
        // The message has to name both the JSON field and the missing address, so that an author
        // can find the broken entry.
        Assert.Contains("cardIcon", error.Message);
        Assert.Contains("icons/Missing", error.Message);
    }
}
