namespace Fenrook.Engine;

/// <summary>What moving a tween to a time led to.</summary>
internal enum TweenStep
{
    Running = 0,
    Finished,

    /// <summary>The target was destroyed or a setter failed: the tween ends without completing.</summary>
    Stopped,
}
