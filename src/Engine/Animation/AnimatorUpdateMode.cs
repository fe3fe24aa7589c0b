namespace Fenrook.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Advances by the scaled frame delta (stops when time is paused).</summary>
    Scaled,

    /// <summary>Advances by the unscaled frame delta, for screens that play while the game is paused.</summary>
    Unscaled,
}
