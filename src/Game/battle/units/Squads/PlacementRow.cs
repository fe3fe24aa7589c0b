namespace Fenrook.Battle.Squads;

/// <summary>One row of a custom-rows formation, front to back.</summary>
public sealed class PlacementRow
{
    private readonly int _unitsCount = 5;
    private readonly bool _hasOffset = false;
    private readonly float _offsetX = 0f;
    private readonly float _offsetZ = 0f;
    private readonly bool _overrideSpacing = false;
    private readonly float _overrideSpacingWidth = 1.5f;
    private readonly float _overrideSpacingDepth = 1f;

    public int UnitsCount { get => _unitsCount; init => _unitsCount = value; }

    /// <summary>Apply the relative offsets below.</summary>
    public bool HasOffset { get => _hasOffset; init => _hasOffset = value; }

    /// <summary>The slot's lateral coordinate x becomes x + x × OffsetX.</summary>
    public float OffsetX { get => _offsetX; init => _offsetX = value; }

    /// <summary>The row's depth coordinate z becomes z + z × OffsetZ.</summary>
    public float OffsetZ { get => _offsetZ; init => _offsetZ = value; }

    public bool OverrideSpacing { get => _overrideSpacing; init => _overrideSpacing = value; }

    public float OverrideSpacingWidth { get => _overrideSpacingWidth; init => _overrideSpacingWidth = value; }

    public float OverrideSpacingDepth { get => _overrideSpacingDepth; init => _overrideSpacingDepth = value; }
}
