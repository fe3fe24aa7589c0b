using Fenrook.Audio;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Newtonsoft.Json;

namespace Fenrook.Battle.Characters;

/// <summary>
/// The authored settings of one character kind: identity, health, cooldown, effects, icons and
/// texts, sounds. The projectile and shooting records join it with the code that fires them.
/// </summary>
public sealed class CharacterConfig : ConfigAsset
{
    private readonly CharacterId? _characterId = null;
    private readonly string? _characterName = null;
    private readonly float _health = 100f;
    [JsonConverter(typeof(SpriteNameJsonConverter))]
    private readonly Sprite? _cardIcon = null;
    private readonly ObjectTemplate? _damageEffectPrefab = null;
    private readonly ObjectTemplate? _shootEffectPrefab = null;
    private readonly int _cooldown = 2;
    private readonly float _projectileLaunchDelay = 0.3f;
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

    public CharacterConfig()
    {
    }

    /// <summary>A character made in code; the catalog names it when added.</summary>
    public CharacterConfig(CharacterId? characterId, string? characterName = null, string? description = null, Sprite? lockedIcon = null, Sprite? unlockedIcon = null)
    {
        _characterId = characterId;
        _characterName = characterName;
        _description = description;
        _lockedIcon = lockedIcon;
        _unlockedIcon = unlockedIcon;
    }

    /// <summary>Identity of the kind: the save key of its unlock progress.</summary>
    public CharacterId? CharacterId => _characterId;

    public string? CharacterName => _characterName;

    public float Health => _health;

    public Sprite? CardIcon => _cardIcon;

    public ObjectTemplate? DamageEffectPrefab => _damageEffectPrefab;

    public ObjectTemplate? ShootEffectPrefab => _shootEffectPrefab;

    /// <summary>Turns the squad waits after it has fired.</summary>
    public int Cooldown => _cooldown;

    public float ProjectileLaunchDelay => _projectileLaunchDelay;

    public bool NoDeviationForCentralCharacter => _noDeviationForCentralCharacter;

    public string? Description => _description;

    public Sprite? LockedIcon => _lockedIcon;

    public Sprite? UnlockedIcon => _unlockedIcon;

    /// <summary>One of them, chosen at random, plays at each shot.</summary>
    public IReadOnlyList<AudioData>? ShootSounds => _shootSounds;

    public AudioData? ProjectileImpactSound => _projectileImpactSound;

    public AudioData? ReceivedDamageSound => _receivedDamageSound;

    /// <summary>Impact sounds that replace the projectile's own when it hits a character of a given kind; the first match wins.</summary>
    public IReadOnlyList<ProjectileImpactSoundOverride>? ProjectileImpactSoundOverrides => _projectileImpactSoundOverrides;

    /// <summary>The impact sound to play instead when the projectile hits a character of one kind.</summary>
    public sealed class ProjectileImpactSoundOverride
    {
        private readonly CharacterId? _targetCharacterId = null;
        private readonly AudioData? _impactSound = null;

        public CharacterId? TargetCharacterId => _targetCharacterId;

        public AudioData? ImpactSound => _impactSound;
    }
}
