/*
 * Holds the authored data of one character kind and exposes it read-only. Values sit in private
 * fields whose initializers act as defaults; JSON loading or the five-argument constructor
 * replaces some of them, and the properties hand them out unchanged. Nothing is validated here, so
 * code that reads a nullable property has to handle null itself.
 */
using Fenrook.Audio;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Newtonsoft.Json;

namespace Fenrook.Battle.Characters;

/// <summary>One kind of character: health, cooldown, effects, sounds, icons, texts, and how it fires.</summary>
public sealed partial class CharacterConfig : ConfigAsset
{
    private readonly CharacterId? _characterId = null;
    private readonly string? _characterName = null;
    private readonly float _health = 100f;
    /// <summary>
    /// The converter is named on the field because a Sprite is an engine object that JSON cannot
    /// hold directly; the two lock icons below need it for the same reason.
    /// </summary>
    [JsonConverter(typeof(SpriteNameJsonConverter))]
    private readonly Sprite? _cardIcon = null;
    private readonly ObjectTemplate? _damageEffectPrefab = null;
    private readonly ObjectTemplate? _shootEffectPrefab = null;
    private readonly int _cooldown = 2;
    private readonly float _projectileLaunchDelay = 0.3f;
    /// <summary>
    /// Both firing configs start as real objects, so a character that specifies nothing about
    /// firing still has a projectile config and a SingleShotConfig.
    /// </summary>
    private readonly ProjectileConfig _projectileConfig = new();
    private readonly ShootingConfig _shootingConfig = new SingleShotConfig();
    private readonly bool _noDeviationForCentralCharacter = false;
    private readonly string? _description = null;
    [JsonConverter(typeof(SpriteNameJsonConverter))]
    private readonly Sprite? _lockedIcon = null;
    [JsonConverter(typeof(SpriteNameJsonConverter))]
    private readonly Sprite? _unlockedIcon = null;
    private readonly AudioData[]? _shootSounds = null;
    private readonly AudioData? _projectileImpactSound = null;
    private readonly AudioData? _receivedDamageSound = null;
    private readonly ProjectileImpactSoundOverride[]? _projectileImpactSoundOverrides = null;

    /// <summary>
    /// Json.NET picks this public parameterless constructor over the one with arguments, so the
    /// initializers are in place before any loaded value arrives.
    /// </summary>
    public CharacterConfig()
    {
    }

    /// <summary>A character made in code; the catalog names it when added.</summary>
    public CharacterConfig(CharacterId? characterId, string? characterName = null, string? description = null, Sprite? lockedIcon = null, Sprite? unlockedIcon = null)
    {
        // Just these five fields are set. The rest keep their initializers, so a character made
        // this way has health 100, cooldown 2 and launch delay 0.3, and no card icon, effects or
        // sounds.
        _characterId = characterId;
        _characterName = characterName;
        _description = description;
        _lockedIcon = lockedIcon;
        _unlockedIcon = unlockedIcon;
    }

    public CharacterId? CharacterId => _characterId;

    /// <summary>
    /// Separate from the inherited Name: CharacterFactory puts Name in its error text and turns to
    /// this value when Name is null or empty.
    /// </summary>
    public string? CharacterName => _characterName;

    public float Health => _health;

    public Sprite? CardIcon => _cardIcon;

    public ObjectTemplate? DamageEffectPrefab => _damageEffectPrefab;

    public ObjectTemplate? ShootEffectPrefab => _shootEffectPrefab;

    public int Cooldown => _cooldown;

    public float ProjectileLaunchDelay => _projectileLaunchDelay;

    public ProjectileConfig ProjectileConfig => _projectileConfig;

    public ShootingConfig ShootingConfig => _shootingConfig;

    /// <summary>Authored; the shooting always fires the central character without deviation.</summary>
    public bool NoDeviationForCentralCharacter => _noDeviationForCentralCharacter;

    public string? Description => _description;

    public Sprite? LockedIcon => _lockedIcon;

    public Sprite? UnlockedIcon => _unlockedIcon;

    public IReadOnlyList<AudioData>? ShootSounds => _shootSounds;

    public AudioData? ProjectileImpactSound => _projectileImpactSound;

    public AudioData? ReceivedDamageSound => _receivedDamageSound;

    /// <summary>
    /// Null when no overrides are authored, which is not the same as an empty list, so check before
    /// looping.
    /// </summary>
    public IReadOnlyList<ProjectileImpactSoundOverride>? ProjectileImpactSoundOverrides => _projectileImpactSoundOverrides;
}
