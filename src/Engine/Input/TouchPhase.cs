namespace Fenrook.Engine;

/// <summary>Where a touch is in its life during this frame (the platform's numbering).</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
