namespace Ostrel.Gameplay.Persistence;

/// <summary>
/// Turns frame times into whole milliseconds. A frame of at least a millisecond counts its time
/// rounded to the nearest one (halves away from zero); shorter frames are summed in 100 ns ticks and
/// count each whole millisecond they make up, the rest carried to the next frame.
/// </summary>
internal struct FrameMilliseconds
{
    private const long TicksPerMillisecond = TimeSpan.TicksPerMillisecond;

    private long _carriedTicks;

    public TimeSpan Take(float seconds)
    {
        double milliseconds = seconds * 1000.0;
        if (!double.IsFinite(milliseconds) || milliseconds <= 0)
        {
            return TimeSpan.Zero;
        }

        if (milliseconds >= 1)
        {
            return TimeSpan.FromMilliseconds((long)(milliseconds + 0.5));
        }

        _carriedTicks += (long)Math.Round(milliseconds * TicksPerMillisecond);
        long whole = _carriedTicks / TicksPerMillisecond;
        _carriedTicks -= whole * TicksPerMillisecond;
        return TimeSpan.FromMilliseconds(whole);
    }
}
