/*
 * Holds one immutable camera step: the smallest squad size it applies to, with its offset and pan.
 * AimingCameraConfig compares CharactersAmount with the squad's size and needs its entries in
 * ascending order of that amount.
 */
using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The aiming camera for squads of at least a given size.</summary>
public sealed class CharacterCameraData
{
    private readonly int _charactersAmount = 0;
    private readonly Vector3 _cameraOffset = Vector3.Zero;
    private readonly float _pan = 0f;

    public CharacterCameraData()
    {
    }

    public CharacterCameraData(int charactersAmount, Vector3 cameraOffset, float pan)
    {
        _charactersAmount = charactersAmount;
        _cameraOffset = cameraOffset;
        _pan = pan;
    }

    public int CharactersAmount => _charactersAmount;

    public Vector3 CameraOffset => _cameraOffset;

    public float Pan => _pan;
}
