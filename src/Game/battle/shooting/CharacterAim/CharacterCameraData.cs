using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The aiming camera for a squad of at least <see cref="CharactersAmount"/> characters.</summary>
public sealed class CharacterCameraData
{
    private int _charactersAmount;
    private Vector3 _cameraOffset = Vector3.Zero;
    private float _pan;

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

    /// <summary>Degrees about world up.</summary>
    public float Pan => _pan;
}
