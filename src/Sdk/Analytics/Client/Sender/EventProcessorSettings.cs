namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// The client's settings: the API key and every interval, delay and limit, each with its default.
/// Shared by reference between the parts of one client; each part reads a value when it needs it.
/// </summary>
public class EventProcessorSettings
{
    public EventProcessorSettings(string apiKey)
    {
        Cleaner = new EventCleanerSettings();
        ArgumentNullException.ThrowIfNull(apiKey);
        ApiKey = apiKey;
    }

    public string ApiKey { get; }

    public TimeSpan CacheInterval { get; set; } = TimeSpan.FromSeconds(5);

    public TimeSpan SendInterval { get; set; } = TimeSpan.FromSeconds(6);

    public TimeSpan MinSendDelay { get; set; } = TimeSpan.FromMilliseconds(100);

    public TimeSpan MaxSendDelay { get; set; } = TimeSpan.FromMilliseconds(1000);

    public bool CanDiskCache { get; set; } = true;

    public TimeSpan DiskCacheCleanupInterval { get; set; } = TimeSpan.FromMinutes(5);

    public TimeSpan DiskCacheLifetime { get; set; } = TimeSpan.FromDays(3);

    public int MaxDiskCacheSize { get; set; } = 10_485_760;

    public int MaxMemoryCacheBatches { get; set; } = 100;

    public TimeSpan SessionTimeoutDuration { get; set; } = TimeSpan.FromMinutes(2);

    public TimeSpan IosAdvertisingIdRequestDelay { get; set; } = TimeSpan.FromSeconds(3);

    public TimeSpan AndroidAdvertisingIdRequestTimeout { get; set; } = TimeSpan.FromSeconds(2);

    public EventCleanerSettings Cleaner { get; }
}
