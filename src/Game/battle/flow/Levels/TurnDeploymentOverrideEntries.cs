/*
 * Pairs the index of one pick with the cards authored for it; TurnOverrides groups these by turn.
 */
namespace Fenrook.Levels;

/// <summary>The authored cards of one pick.</summary>
public sealed class TurnDeploymentOverrideEntries
{
    private readonly int _deploymentIndex = 0;
    private readonly TurnCardOverrideEntry[] _cards = [];

    public TurnDeploymentOverrideEntries()
    {
    }

    public TurnDeploymentOverrideEntries(int deploymentIndex, TurnCardOverrideEntry[] cards)
    {
        _deploymentIndex = deploymentIndex;
        // The caller's array is kept without a copy, so later changes to its elements show through
        // Cards.
        _cards = cards;
    }

    public int DeploymentIndex => _deploymentIndex;

    public IReadOnlyList<TurnCardOverrideEntry> Cards => _cards;
}
