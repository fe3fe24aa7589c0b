namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>One analytics event.</summary>
public readonly struct Event
{
    /// <summary>Keeps the given lists themselves; the reader uses this form so an empty list stays empty.</summary>
    public Event(DateTime time, string? name, List<EventParameter>? parameters, List<EventParameter>? userProperties)
    {
        Time = time;
        Name = name;
        Parameters = parameters;
        UserProperties = userProperties;
    }

    /// <summary>Copies each list that holds at least one item, so later changes of the caller's lists do not reach the event.</summary>
    public Event(
        DateTime time,
        string? name,
        IReadOnlyList<EventParameter>? parameters,
        IReadOnlyList<EventParameter>? userProperties)
    {
        Time = time;
        Name = name;
        Parameters = CopyOrNone(parameters);
        UserProperties = CopyOrNone(userProperties);
    }

    /// <summary>Makes one parameter per map entry, in the map's enumeration order.</summary>
    public Event(
        DateTime time,
        string? name,
        IReadOnlyDictionary<string, object?>? parameters,
        IReadOnlyList<EventParameter>? userProperties)
        : this(time, name, (IReadOnlyList<EventParameter>?)null, userProperties)
    {
        if (parameters is null || parameters.Count == 0)
        {
            return;
        }

        var list = new List<EventParameter>(parameters.Count);
        foreach (var pair in parameters)
        {
            list.Add(new EventParameter(pair.Key, pair.Value));
        }

        Parameters = list;
    }

    public DateTime Time { get; }

    public string? Name { get; }

    public List<EventParameter>? Parameters { get; }

    public List<EventParameter>? UserProperties { get; }

    private static List<EventParameter>? CopyOrNone(IReadOnlyList<EventParameter>? source)
    {
        if (source is null || source.Count == 0)
        {
            return null;
        }

        var copy = new List<EventParameter>(source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            copy.Add(source[i]);
        }

        return copy;
    }
}
