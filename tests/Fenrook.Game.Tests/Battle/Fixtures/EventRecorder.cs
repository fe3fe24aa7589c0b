/*
 * Keeps the events in the order they arrive and looks them up by exact name. Each one is stored
 * with a shallow copy of its data, so a caller that reuses its dictionary can't change what was
 * recorded.
 */
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>An analytics provider that keeps every event it is given.</summary>
internal sealed class EventRecorder : IAnalyticsProvider
{
    public List<(string Name, Dictionary<string, object> Data)> Events { get; } = [];

    public IEnumerable<Dictionary<string, object>> Named(string name) => Events.Where(e => e.Name == name).Select(e => e.Data);

    public void SendEvent(string name, Dictionary<string, object> data) => Events.Add((name, new Dictionary<string, object>(data)));

    /// <summary>
    /// The context is dropped, so both overloads record alike.
    /// </summary>
    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx) => SendEvent(name, data);
}
