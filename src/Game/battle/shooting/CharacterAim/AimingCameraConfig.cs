using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The aiming camera settings by squad size, for the regular and the vertical input modes, in ascending order.</summary>
public sealed class AimingCameraConfig : ConfigAsset
{
    private readonly List<CharacterCameraData> _regularCameraData = [];
    private readonly List<CharacterCameraData> _verticalCameraData = [];

    public IReadOnlyList<CharacterCameraData> RegularCameraData => _regularCameraData;

    public IReadOnlyList<CharacterCameraData> VerticalCameraData => _verticalCameraData;
}
