using System.Numerics;

namespace Fenrook.Battle.Characters;

/// <summary>What aiming uses of a character: its aiming pose.</summary>
public interface IAimingCharacter
{
    /// <summary>Enters the aiming pose, turned to the squad centre's rotation.</summary>
    void StartAiming(Quaternion rotation);

    /// <summary>Turns the aiming bones by the two angles in degrees.</summary>
    void UpdateAiming(float horizontalAngle, float verticalAngle);

    /// <summary>Eases the pose back to rest over a second, then stops aiming.</summary>
    void DelayStopAiming();
}
