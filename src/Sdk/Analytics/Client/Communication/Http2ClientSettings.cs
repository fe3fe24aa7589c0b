namespace Lumeno.Client.Communication.Connection;

/// <summary>
/// Process-wide settings of the HTTP/2 client: every transport made after they are set uses them,
/// whichever connection it serves.
/// </summary>
public static class Http2ClientSettings
{
    private static long _maxConnectionIdleTicks = -1;

    /// <summary>How long an idle connection stays open; none until set, then the transport's default applies.</summary>
    public static TimeSpan? MaxConnectionIdleTime
    {
        get
        {
            var ticks = Interlocked.Read(ref _maxConnectionIdleTicks);
            return ticks < 0 ? null : TimeSpan.FromTicks(ticks);
        }

        set => Interlocked.Exchange(ref _maxConnectionIdleTicks, value is { } idle ? Math.Max(0, idle.Ticks) : -1);
    }

    public static bool IsSetUp { get; private set; }

    /// <summary>Marks the process-wide settings as applied; transports made from now on read them.</summary>
    public static void Setup() => IsSetUp = true;
}
