namespace Fenrook.Engine;

/// <summary>
/// How a navigation surface is built: the grid's cell size and the agent it is made for. All
/// lengths in world units; the slope limit in degrees.
/// </summary>
/// <param name="CellSize">Side of one walkable cell.</param>
/// <param name="AgentRadius">Clearance kept from obstacles, steep ground and the field's edge.</param>
/// <param name="AgentHeight">Height of the column above the ground that must be free of obstacles.</param>
/// <param name="MaxSlope">Steepest walkable ground, in degrees.</param>
/// <param name="StepHeight">Largest height step between neighbouring cells, and the most a straight
/// leg of a path may part from the ground.</param>
public readonly record struct NavigationBuildSettings(float CellSize, float AgentRadius, float AgentHeight, float MaxSlope, float StepHeight)
{
    /// <summary>A grid this large would not fit a battle's budget; larger fields are refused.</summary>
    public const int MaxCells = 4_000_000;

    public static NavigationBuildSettings Default => new(0.25f, 0.5f, 2f, 45f, 0.4f);

    /// <summary>Throws when a value would make a meaningless or endless build.</summary>
    public void Validate()
    {
        if (!(CellSize >= 0.01f) || !float.IsFinite(CellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "The cell size must be at least 0.01.");
        }

        if (!(AgentRadius >= 0f) || !float.IsFinite(AgentRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "The agent radius must be finite and not negative.");
        }

        if (!(AgentHeight > 0f) || !float.IsFinite(AgentHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "The agent height must be positive.");
        }

        if (!(MaxSlope >= 0f && MaxSlope < 90f))
        {
            throw new ArgumentOutOfRangeException(nameof(MaxSlope), MaxSlope, "The slope limit must lie in [0, 90) degrees.");
        }

        if (!(StepHeight >= 0f) || !float.IsFinite(StepHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(StepHeight), StepHeight, "The step height must be finite and not negative.");
        }
    }
}
