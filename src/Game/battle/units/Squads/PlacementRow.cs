namespace Fenrook.Battle.Squads;

/// <summary>One row of a custom-rows formation, from front to back.</summary>
public sealed class PlacementRow
{
#pragma warning disable CA1051 // An authored record with public fields.
    public int UnitsCount = 5;
    public bool HasOffset;
    public float OffsetX;
    public float OffsetZ;
    public bool OverrideSpacing;
    public float OverrideSpacingWidth = 1.5f;
    public float OverrideSpacingDepth = 1f;
#pragma warning restore CA1051
}
