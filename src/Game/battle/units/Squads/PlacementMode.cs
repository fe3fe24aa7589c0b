namespace Fenrook.Battle.Squads;

/// <summary>How a formation lays out its slots.</summary>
public enum PlacementMode
{
    Grid = 0,
    CustomRows = 1,
    Transforms = 2,
}
