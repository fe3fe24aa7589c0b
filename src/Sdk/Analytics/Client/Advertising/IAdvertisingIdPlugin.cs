namespace Lumeno.Analytics.Client.Advertising;

/// <summary>
/// The platform's advertising-identifier source. It answers through the callback, either before
/// <see cref="RequestAdvertisingId"/> returns or later, on a thread of its own choosing.
/// </summary>
public interface IAdvertisingIdPlugin
{
    void RequestAdvertisingId(int timeoutMilliseconds, AdvertisingIdCallback callback);
}
