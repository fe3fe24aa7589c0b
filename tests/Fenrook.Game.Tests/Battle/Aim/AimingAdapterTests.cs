/*
 * Checks that wrapping a default CharacterConfig yields the expected projectile values and power
 * multipliers.
 */
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;

namespace Fenrook.Game.Tests.Battle.Aim;

public sealed class AimingAdapterTests
{
    [Fact]
    public void A_default_character_config_reads_as_the_default_projectile_record()
    {
        var record = new AimingCharacterConfig(new CharacterConfig()).ProjectileConfig!;
        Assert.Equal(15f, record.Power);
        Assert.Equal(9.81f, record.Gravity);
        Assert.Equal(1.5f, record.VerticalAnglePowerCoefficient);
        // Half of 90 degrees earns half of the extra 0.5, so 1.25; -90 counts like 90, and no
        // record means 1.
        Assert.Equal(1.25f, AimMath.CalculatePowerMultiplier(45f, record));
        Assert.Equal(1.5f, AimMath.CalculatePowerMultiplier(-90f, record));
        Assert.Equal(1f, AimMath.CalculatePowerMultiplier(30f, null));
    }
}
