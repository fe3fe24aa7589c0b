using Fenrook.Audio;

namespace Fenrook.Battle.Characters;

/// <summary>The impact sound used against characters of one id.</summary>
public sealed record ProjectileImpactSoundOverride(string? TargetCharacterId, AudioData? ImpactSound);
