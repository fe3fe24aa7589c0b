/*
 * Carries one batch of events together with the user, device and application it belongs to. Both
 * constructors end in the first one, which upper-cases the platform and stores the rest as given.
 * The struct is read-only, but its event list is not: copies of the struct share one list, so an
 * event added through one copy shows in the others.
 */
namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>One batch of events as it is cached and sent.</summary>
public readonly struct EventBatchDto
{
    /// <summary>Keeps the given event list itself.</summary>
    public EventBatchDto(
        string? batchId,
        string? userId,
        string? userPseudoId,
        DateTime createdDateTime,
        List<Event>? events,
        string? platform,
        DeviceInfo? device,
        AppInfo? appInfo,
        DateTime userFirstTouch)
    {
        BatchId = batchId;
        UserId = userId;
        UserPseudoId = userPseudoId;
        CreatedDateTime = createdDateTime;
        Events = events;
        // Invariant casing turns "ios" into "IOS" under any culture, where Turkish rules would
        // give a dotted capital I. Null stays null.
        Platform = platform?.ToUpperInvariant();
        Device = device;
        AppInfo = appInfo;
        UserFirstTouch = userFirstTouch;
    }

    /// <summary>Starts with a new, empty event list of the given capacity.</summary>
    public EventBatchDto(
        string? batchId,
        string? userId,
        string? userPseudoId,
        DateTime createdDateTime,
        int eventCapacity,
        string? platform,
        DeviceInfo? device,
        AppInfo? appInfo,
        DateTime userFirstTouch)
        : this(batchId, userId, userPseudoId, createdDateTime, new List<Event>(eventCapacity), platform, device, appInfo, userFirstTouch)
    {
    }

    public string? BatchId { get; }

    public string? UserId { get; }

    public string? UserPseudoId { get; }

    public DateTime CreatedDateTime { get; }

    /// <summary>
    /// Null in a default value of the struct, which runs neither constructor, or when null was
    /// passed in.
    /// </summary>
    public List<Event>? Events { get; }

    /// <summary>Stored upper-cased.</summary>
    public string? Platform { get; }

    public DeviceInfo? Device { get; }

    public AppInfo? AppInfo { get; }

    public DateTime UserFirstTouch { get; }
}
