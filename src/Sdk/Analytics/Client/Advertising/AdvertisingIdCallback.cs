namespace Lumeno.Analytics.Client.Advertising;

/// <summary>The plug-in's answer: the id (may be absent), whether ad tracking is limited, and an error text.</summary>
public delegate void AdvertisingIdCallback(string? advertisingId, bool isLimitAdTrackingEnabled, string? error);
