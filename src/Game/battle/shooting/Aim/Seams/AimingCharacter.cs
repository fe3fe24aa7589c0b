using System.Numerics;

namespace Fenrook.Battle.Characters;

/// <summary>A character as aiming poses it; made once per character by whatever hands squads to aiming.</summary>
public sealed class AimingCharacter(Character character) : IAimingCharacter
{
    private readonly Character _character = character ?? throw new ArgumentNullException(nameof(character));

    public Character Character => _character;

    public void StartAiming(Quaternion rotation) => _character.StartAiming(rotation);

    public void UpdateAiming(float horizontalAngle, float verticalAngle) => _character.UpdateAiming(horizontalAngle, verticalAngle);

    public void DelayStopAiming() => _character.DelayStopAiming();
}
