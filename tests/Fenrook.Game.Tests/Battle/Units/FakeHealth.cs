/*
 * Holds health and its maximum, both settable and both starting at maxHealth.
 */
using Fenrook.Battle.HealthBar;

namespace Fenrook.Game.Tests.Battle.Units;

internal sealed class FakeHealth(float maxHealth) : IHealthData
{
    public float Health { get; set; } = maxHealth;

    public float MaxHealth { get; set; } = maxHealth;
}
