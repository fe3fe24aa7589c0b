using TimeProvider = Lumeno.Analytics.Client.Sender.TimeProvider;

namespace Lumeno.Analytics.Tests.Client;

/// <summary>The real clock moved by the test: session and focus rules see minutes pass at once.</summary>
internal sealed class TestClock : TimeProvider
{
    private long _offsetTicks;
    private long _frozenAtTicks;

    public override DateTime UtcNow
    {
        get
        {
            long frozen = Interlocked.Read(ref _frozenAtTicks);
            var now = frozen != 0 ? new DateTime(frozen, DateTimeKind.Utc) : DateTime.UtcNow;
            return now + TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));
        }
    }

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);

    /// <summary>Stops the real clock under the offset, so a boundary is met exactly however slow the machine is.</summary>
    public void Freeze() => Interlocked.Exchange(ref _frozenAtTicks, DateTime.UtcNow.Ticks);
}
