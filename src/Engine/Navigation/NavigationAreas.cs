namespace Fenrook.Engine;

/// <summary>Area masks of navigation queries. Every cell of a surface is of the walkable area.</summary>
public static class NavigationAreas
{
    public const int Walkable = 1 << 0;

    /// <summary>Any area.</summary>
    public const int All = -1;
}
