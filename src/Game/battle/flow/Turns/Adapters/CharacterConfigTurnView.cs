/*
 * Reads two turn-relevant values from one CharacterConfig on each access, and keeps Config
 * reachable so the card and projectile adapters can unwrap it.
 */
using Fenrook.Battle.Characters;

namespace Fenrook.Battle;

/// <summary>A character config as the turns read it.</summary>
public sealed class CharacterConfigTurnView(CharacterConfig config) : IBattleCharacterConfig
{
    public CharacterConfig Config { get; } = config ?? throw new ArgumentNullException(nameof(config));

    public int Cooldown => Config.Cooldown;

    public float VerticalAnglePowerCoefficient => Config.ProjectileConfig.VerticalAnglePowerCoefficient;
}
