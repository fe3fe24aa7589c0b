using Fenrook.Engine;

namespace Fenrook.Battle.Cameras;

/// <summary>The battle cameras' authored settings: the shake presets.</summary>
public sealed class CameraConfig : ConfigAsset
{
    private List<CameraShakePreset> _cameraShakePresets = [];

    public CameraConfig()
    {
    }

    public CameraConfig(IEnumerable<CameraShakePreset> presets)
    {
        _cameraShakePresets = [.. presets];
    }

    public IReadOnlyList<CameraShakePreset> CameraShakePresets => _cameraShakePresets;

    /// <summary>The first preset of the type, in list order, or null.</summary>
    public CameraShakePreset? GetPreset(CameraShakePresetType presetType)
    {
        foreach (var preset in _cameraShakePresets)
        {
            if (preset is not null && preset.PresetType == presetType)
            {
                return preset;
            }
        }

        return null;
    }
}
