namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>Gives the registry an encoding for an array of events; nothing creates one.</summary>
public sealed class EventArrayStub
{
    public Event[]? Events { get; set; }
}
