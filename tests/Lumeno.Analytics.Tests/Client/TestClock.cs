using TimeProvider = Lumeno.Analytics.Client.Sender.TimeProvider;

namespace Lumeno.Analytics.Tests.Client;

/// <summary>The real clock moved by the test: session and focus rules see minutes pass at once.</summary>
internal sealed class TestClock : TimeProvider
{
    private long _offsetTicks;

    public override DateTime UtcNow => DateTime.UtcNow + TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);
}
