using Fenrook.Audio;

namespace Fenrook.Battle.Characters;

public sealed partial class CharacterConfig
{
    /// <summary>The impact sound to play instead when the projectile hits a character of the given kind.</summary>
    public sealed class ProjectileImpactSoundOverride
    {
        private readonly CharacterId? _targetCharacterId = null;
        private readonly AudioData? _impactSound = null;

        public CharacterId? TargetCharacterId => _targetCharacterId;

        public AudioData? ImpactSound => _impactSound;
    }
}
