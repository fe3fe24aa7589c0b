/*
 * Keys for CameraConfig.GetPreset; the enum's default value, 0, is Light, not None.
 */
namespace Fenrook.Battle.Cameras;

public enum CameraShakePresetType
{
    None = -1,
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
