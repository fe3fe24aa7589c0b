using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>A projectile record with the defaults (power 15, gravity 9.81, coefficient 1.5), as its own character config.</summary>
internal sealed class FakeProjectileRecord : IAimingProjectileRecord, IAimingCharacterConfig
{
    public float Power { get; init; } = 15f;

    public float Gravity { get; init; } = 9.81f;

    public float VerticalAnglePowerCoefficient { get; init; } = 1.5f;

    public IAimingProjectileRecord? ProjectileConfig => this;
}
