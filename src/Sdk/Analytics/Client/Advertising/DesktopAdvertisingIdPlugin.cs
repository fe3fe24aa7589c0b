namespace Lumeno.Analytics.Client.Advertising;

/// <summary>The desktop has no advertising identifier: answers at once with none.</summary>
public sealed class DesktopAdvertisingIdPlugin : IAdvertisingIdPlugin
{
    public const string NoneError = "none";

    public void RequestAdvertisingId(int timeoutMilliseconds, AdvertisingIdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(null, false, NoneError);
    }
}
