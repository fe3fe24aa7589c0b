/*
 * Describes the sending device for a batch. The constructor cuts each text to its limit through
 * TextLimits.Trim and stores the time zone offset and the tracking flag unchanged. The advertising
 * identifier and the flag can be replaced later, while the other values are fixed once the object
 * exists.
 */
namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>The device that sends a batch. Only the constructor trims.</summary>
public sealed class DeviceInfo
{
    public const int MaxCategoryLength = 8;
    public const int MaxMobileModelNameLength = 64;
    public const int MaxOperatingSystemLength = 64;
    public const int MaxVendorIdLength = 64;
    public const int MaxAdvertisingIdLength = 64;
    public const int MaxLanguageLength = 32;

    public DeviceInfo(
        string? category,
        string? mobileModelName,
        string? operatingSystem,
        string? vendorId,
        string? advertisingId,
        string? language,
        int timeZoneOffsetSeconds,
        bool isLimitedAdTracking)
    {
        // Limits count UTF-16 units: a category of 10 units keeps its first 8, a shorter one is
        // unchanged, and null stays null.
        Category = TextLimits.Trim(category, MaxCategoryLength);
        MobileModelName = TextLimits.Trim(mobileModelName, MaxMobileModelNameLength);
        OperatingSystem = TextLimits.Trim(operatingSystem, MaxOperatingSystemLength);
        VendorId = TextLimits.Trim(vendorId, MaxVendorIdLength);
        AdvertisingId = TextLimits.Trim(advertisingId, MaxAdvertisingIdLength);
        Language = TextLimits.Trim(language, MaxLanguageLength);
        TimeZoneOffsetSeconds = timeZoneOffsetSeconds;
        IsLimitedAdTracking = isLimitedAdTracking;
    }

    public string? Category { get; }

    public string? MobileModelName { get; }

    public string? OperatingSystem { get; }

    public string? VendorId { get; }

    /// <summary>Filled in when the advertising identifier arrives; stored as given.</summary>
    public string? AdvertisingId { get; set; }

    public string? Language { get; }

    /// <summary>
    /// Stored without a range check; offsets west of UTC are negative by the usual convention, so
    /// the type is signed.
    /// </summary>
    public int TimeZoneOffsetSeconds { get; }

    public bool IsLimitedAdTracking { get; set; }
}
