namespace Fenrook.Levels;

/// <summary>Who moves first in a level.</summary>
public enum FirstTurnMode
{
    Random = 0,
    Player = 1,
    Enemy = 2,
}
