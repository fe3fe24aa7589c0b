using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>An aiming source the aim service reads: three events and the two normalised values.</summary>
public interface IAimingDataProvider
{
    event Action AimStarted;

    event Action AimCompleted;

    event Action AimCancelled;

    /// <summary>x horizontal, y vertical, meant to lie in 0..1; the aim service clamps them.</summary>
    Vector2 GetCurrentAnglePercentage();
}
