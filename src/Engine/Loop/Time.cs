/*
 * Forwards game code's reads and writes to the current engine's EngineTime and keeps no time state
 * itself.
 */
namespace Fenrook.Engine;

/// <summary>Static access to the running engine's clock, for game code.</summary>
public static class Time
{
    /// <summary>
    /// Resolved anew on each access, so a change of GameEngine.Current takes effect at once; with
    /// no current engine, every member here throws InvalidOperationException.
    /// </summary>
    private static EngineTime Clock => GameEngine.Running.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float Now => Clock.Time;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static float FixedTime => Clock.FixedTime;

    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;
}
