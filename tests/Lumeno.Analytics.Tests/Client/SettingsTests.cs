/*
 * Pins the default values of the event processor settings and the check on the API key, so
 * changing a default has to be done here too.
 */
using Lumeno.Analytics.Client.Sender;

namespace Lumeno.Analytics.Tests.Client;

public sealed class SettingsTests
{
    [Fact]
    public void A_new_record_holds_the_defaults_and_an_empty_key_is_accepted()
    {
        var settings = new EventProcessorSettings(string.Empty);

        Assert.Equal(string.Empty, settings.ApiKey);
        // Tuples compare by position, so both sides must list the settings in the same order.
        Assert.Equal(
            (TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(6), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(1000), true, TimeSpan.FromMinutes(5), TimeSpan.FromDays(3)),
            (settings.CacheInterval, settings.SendInterval, settings.MinSendDelay, settings.MaxSendDelay, settings.CanDiskCache, settings.DiskCacheCleanupInterval, settings.DiskCacheLifetime));
        // 10,485,760 bytes is 10 x 1024 x 1024, or 10 MiB.
        Assert.Equal(
            (10_485_760, 100, TimeSpan.FromMinutes(2), TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(2)),
            (settings.MaxDiskCacheSize, settings.MaxMemoryCacheBatches, settings.SessionTimeoutDuration, settings.IosAdvertisingIdRequestDelay, settings.AndroidAdvertisingIdRequestTimeout));
        Assert.Empty(settings.Cleaner.MaxEventParameters);
    }

    /// <summary>
    /// Null is refused in the constructor, while the empty string passes in the test above.
    /// </summary>
    [Fact]
    public void A_missing_key_fails_with_its_name()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new EventProcessorSettings(null!));
        Assert.Equal("apiKey", error.ParamName);
    }
}
