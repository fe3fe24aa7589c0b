/*
 * Ties a turn number to the card entries authored for the picks of that turn.
 */
namespace Fenrook.Levels;

/// <summary>Authored cards for the picks of one turn.</summary>
public sealed class TurnOverrides
{
    private readonly int _turnNumber = 0;
    private readonly TurnDeploymentOverrideEntries[]? _deployments = [];

    public TurnOverrides()
    {
    }

    public TurnOverrides(int turnNumber, TurnDeploymentOverrideEntries[]? deployments)
    {
        _turnNumber = turnNumber;
        _deployments = deployments;
    }

    public int TurnNumber => _turnNumber;

    /// <summary>
    /// Null when the constructor was given null, but empty after the parameterless one, so readers
    /// must handle both.
    /// </summary>
    public IReadOnlyList<TurnDeploymentOverrideEntries>? Deployments => _deployments;
}
