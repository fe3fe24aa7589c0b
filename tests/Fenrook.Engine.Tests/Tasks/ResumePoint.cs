/*
 * Records the phase, counters and thread found right after an await, so tests can compare them;
 * After starts the wait on its caller, whose current context the await captures.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Tasks;

/// <summary>Where an awaiting method found itself when it resumed.</summary>
internal readonly record struct ResumePoint(FramePhase Phase, int Frame, long FixedStep, int Thread, bool InFrame)
{
    public static ResumePoint Here(GameEngine engine) =>
        new(engine.Loop.CurrentPhase, engine.Time.FrameCount, engine.Time.FixedStepCount, Environment.CurrentManagedThreadId, engine.Loop.InFrame);

    public static async Task<ResumePoint> After(GameEngine engine, Func<ValueTask> wait)
    {
        await wait();
        return Here(engine);
    }
}
