using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The aiming camera settings by squad size, for the regular and the vertical input modes, in ascending order.</summary>
public sealed class AimingCameraConfig : ConfigAsset
{
    private CharacterCameraData[] _regularCameraData = [];
    private CharacterCameraData[] _verticalCameraData = [];

    public IReadOnlyList<CharacterCameraData> RegularCameraData => _regularCameraData;

    public IReadOnlyList<CharacterCameraData> VerticalCameraData => _verticalCameraData;

    public CharacterCameraData? GetRegularCameraData(int squadAmount) => FindCameraDataForSquadAmount(_regularCameraData, squadAmount);

    public CharacterCameraData? GetVerticalCameraData(int squadAmount) => FindCameraDataForSquadAmount(_verticalCameraData, squadAmount);

    /// <summary>The entry with the largest amount not above the squad's size; null below the first.</summary>
    public static CharacterCameraData? FindCameraDataForSquadAmount(CharacterCameraData[]? dataArray, int squadAmount)
    {
        if (dataArray is null || dataArray.Length == 0)
        {
            return null;
        }

        for (int i = 0; i < dataArray.Length; i++)
        {
            if (squadAmount < dataArray[i].CharactersAmount)
            {
                return null;
            }

            if (i + 1 < dataArray.Length && squadAmount < dataArray[i + 1].CharactersAmount)
            {
                return dataArray[i];
            }

            if (i == dataArray.Length - 1)
            {
                return dataArray[i];
            }
        }

        return null;
    }
}
