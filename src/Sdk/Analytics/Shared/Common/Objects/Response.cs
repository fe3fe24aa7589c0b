/*
 * Wraps the time of a reply; CreateEmpty stamps the current UTC time, whereas a default value
 * holds DateTime.MinValue.
 */
namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>The event service's reply.</summary>
public readonly struct Response
{
    public Response(DateTime timestamp)
    {
        Timestamp = timestamp;
    }

    public DateTime Timestamp { get; }

    public static Response CreateEmpty() => new(DateTime.UtcNow);
}
