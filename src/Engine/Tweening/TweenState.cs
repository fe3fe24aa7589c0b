namespace Fenrook.Engine;

/// <summary>Where a tween is in its life; only an active tween is advanced by its manager.</summary>
internal enum TweenState
{
    Active = 0,
    Completed,
    Killed,
}
