using Lumeno.Analytics.Client.Advertising;

namespace Lumeno.Analytics.Tests.Client;

/// <summary>A plug-in that answers before its request returns.</summary>
internal sealed class EarlyAdvertisingIdPlugin(string? id, bool isLimitAdTrackingEnabled) : IAdvertisingIdPlugin
{
    public void RequestAdvertisingId(int timeoutMilliseconds, AdvertisingIdCallback callback) => callback(id, isLimitAdTrackingEnabled, "ignored");
}
