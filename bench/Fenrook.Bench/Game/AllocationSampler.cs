using System.Diagnostics.Tracing;

namespace Fenrook.Bench.Game;

/// <summary>
/// The runtime's own allocation samples (one about every 100 KB) counted by type name: enough to
/// see what a frame that allocates makes, where no tracing tool is installed.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> _types = [];
    private readonly Lock _gate = new();
    private volatile bool _on;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    /// <summary>The type names most sampled, with their counts.</summary>
    public IEnumerable<(string Type, int Samples)> Top(int count)
    {
        lock (_gate)
        {
            return [.. _types.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value))];
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_on || eventData.EventId != AllocationTickEvent || eventData.PayloadNames is null)
        {
            return;
        }

        int at = eventData.PayloadNames.IndexOf("TypeName");
        string type = at >= 0 ? eventData.Payload![at] as string ?? "?" : "?";
        lock (_gate)
        {
            _types[type] = _types.GetValueOrDefault(type) + 1;
        }
    }
}
