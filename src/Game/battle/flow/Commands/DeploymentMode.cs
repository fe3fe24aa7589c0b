namespace Fenrook.Battle.Commands;

/// <summary>Order of the two sides' card picks in a deployment phase.</summary>
public enum DeploymentMode
{
    PlayerFirst = 0,
    EnemyFirst = 1,
    Simultaneous = 2,
}
