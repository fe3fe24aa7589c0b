/*
 * Ties a shake type to an impulse vector and a curve, so that CameraConfig.GetPreset can find the
 * shake by its type.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Cameras;

/// <summary>One camera shake: the impulse's velocity and its shape over the source's duration.</summary>
public sealed class CameraShakePreset
{
    private CameraShakePresetType _presetType = CameraShakePresetType.Light;
    private Vector3 _impulse = Vector3.Zero;
    private AnimationCurve _shape = new();

    /// <summary>
    /// Leaves the field defaults: type Light, zero impulse and a new curve.
    /// </summary>
    public CameraShakePreset()
    {
    }

    public CameraShakePreset(CameraShakePresetType presetType, Vector3 impulse, AnimationCurve shape)
    {
        _presetType = presetType;
        _impulse = impulse;
        // A null curve is refused here, while a zero impulse is accepted.
        _shape = shape ?? throw new ArgumentNullException(nameof(shape));
    }

    public CameraShakePresetType PresetType => _presetType;

    public Vector3 Impulse => _impulse;

    public AnimationCurve Shape => _shape;
}
