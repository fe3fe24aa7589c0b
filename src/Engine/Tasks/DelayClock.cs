namespace Fenrook.Engine;

/// <summary>Which clock a delay counts on.</summary>
public enum DelayClock
{
    /// <summary>Game time: slowed, sped up and stopped by the time scale.</summary>
    Scaled,

    /// <summary>Frame time before the time scale; it runs on while the game is paused by a time scale of 0.</summary>
    Unscaled,
}
