using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>One formation of a squad: a grid, custom rows or authored transforms.</summary>
public sealed class SquadCharacterPlacement
{
    /// <summary>The name of the mode field, for authoring tools.</summary>
    public const string PlacementModeLiteral = "_placementMode";

    private readonly PlacementMode _placementMode = PlacementMode.Grid;
    private readonly int _unitsCount = 10;
    private readonly int _maxUnitsPerRow = 8;
    private readonly float _spacingWidth = 1.5f;
    private readonly float _spacingDepth = 1f;
    private readonly bool _randomOffsets = true;
    private readonly float _randomOffsetRange = 0.15f;
    private readonly List<PlacementRow>? _customRows = [];
    private readonly float _spacingWidthCustom = 1f;
    private readonly float _spacingDepthCustom = 1f;
    private readonly List<Transform?>? _spawnTransforms = [];

    public SquadCharacterPlacement()
    {
    }

    /// <summary>A grid formation made in code.</summary>
    public SquadCharacterPlacement(int unitsCount, int maxUnitsPerRow = 8)
    {
        _unitsCount = unitsCount;
        _maxUnitsPerRow = maxUnitsPerRow;
    }

    public PlacementMode PlacementMode => _placementMode;

    public int MaxUnitsPerRow => _maxUnitsPerRow;

    public bool RandomOffsets => _randomOffsets;

    public float RandomOffsetRange => _randomOffsetRange;

    public IReadOnlyList<PlacementRow> CustomRows => _customRows ?? [];

    public IReadOnlyList<Transform?> SpawnTransforms => _spawnTransforms ?? [];

    public float SpacingWidth => _placementMode == PlacementMode.CustomRows ? _spacingWidthCustom : _spacingWidth;

    public float SpacingDepth => _placementMode == PlacementMode.CustomRows ? _spacingDepthCustom : _spacingDepth;

    /// <summary>The formation's capacity.</summary>
    public int GetTotalUnitsCount()
    {
        switch (_placementMode)
        {
            case PlacementMode.Grid:
                return _unitsCount;
            case PlacementMode.CustomRows:
                int total = 0;
                foreach (var row in _customRows ?? [])
                {
                    total += row?.UnitsCount ?? 0;
                }

                return total;
            case PlacementMode.Transforms:
                return _spawnTransforms?.Count ?? 0;
            default:
                return 0;
        }
    }
}
