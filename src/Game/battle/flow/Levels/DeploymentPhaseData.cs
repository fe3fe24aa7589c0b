namespace Fenrook.Levels;

/// <summary>The card picks of both sides in one turn.</summary>
public sealed class DeploymentPhaseData
{
    private readonly int _turnNumber = 0;
    private readonly int _deploymentAmount = 0;
    private readonly int _enemyDeploymentAmount = 0;

    public DeploymentPhaseData()
    {
    }

    public DeploymentPhaseData(int turnNumber, int deploymentAmount, int enemyDeploymentAmount)
    {
        _turnNumber = turnNumber;
        _deploymentAmount = deploymentAmount;
        _enemyDeploymentAmount = enemyDeploymentAmount;
    }

    public int TurnNumber => _turnNumber;

    /// <summary>Card picks of the player in that turn.</summary>
    public int DeploymentAmount => _deploymentAmount;

    /// <summary>Card picks of the bot in that turn.</summary>
    public int EnemyDeploymentAmount => _enemyDeploymentAmount;
}
