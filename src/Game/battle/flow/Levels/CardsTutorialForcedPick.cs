namespace Fenrook.Levels;

/// <summary>The card the player must take at one pick of a tutorial turn.</summary>
public sealed class CardsTutorialForcedPick
{
    private readonly int _turnNumber = 0;
    private readonly int _deploymentIndex = 0;
    private readonly int _cardIndex = 0;

    public CardsTutorialForcedPick()
    {
    }

    public CardsTutorialForcedPick(int turnNumber, int deploymentIndex, int cardIndex)
    {
        _turnNumber = turnNumber;
        _deploymentIndex = deploymentIndex;
        _cardIndex = cardIndex;
    }

    public int TurnNumber => _turnNumber;

    /// <summary>Which pick of that turn.</summary>
    public int DeploymentIndex => _deploymentIndex;

    public int CardIndex => _cardIndex;
}
