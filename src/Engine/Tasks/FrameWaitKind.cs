namespace Fenrook.Engine;

/// <summary>What a pending frame wait waits for once its phase comes round.</summary>
internal enum FrameWaitKind
{
    /// <summary>Nothing more: the first eligible run of the phase completes it.</summary>
    Phase,

    /// <summary>A point in scaled or unscaled time.</summary>
    Delay,

    /// <summary>A condition to become true (or, for a wait-while, false).</summary>
    Condition,
}
