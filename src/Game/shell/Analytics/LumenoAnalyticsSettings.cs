using Lumeno.Analytics.Client.Connection;

namespace Ostrel.Analytics;

/// <summary>
/// The maker's analytics settings of this build. The API key comes from LUMENO_ANALYTICS_API_KEY,
/// else the build property LumenoAnalyticsApiKey; the back end's address from
/// LUMENO_ANALYTICS_ADDRESS, else the client's build property LumenoAnalyticsAddress. Neither has
/// a value in the repository; without both, analytics is off. The key is never written to a log.
/// </summary>
public sealed class LumenoAnalyticsSettings
{
    public const string ApiKeyVariable = "LUMENO_ANALYTICS_API_KEY";
    public const string ApiKeyMetadataKey = "LumenoAnalyticsApiKey";
    public const string AddressVariable = "LUMENO_ANALYTICS_ADDRESS";
    public const string AddressMetadataKey = "LumenoAnalyticsAddress";

    public LumenoAnalyticsSettings(string apiKey, string address)
    {
        ApiKey = apiKey ?? string.Empty;
        Address = address ?? string.Empty;
    }

    public string ApiKey { get; }

    public string Address { get; }

    public bool IsComplete => ApiKey.Length > 0 && Address.Length > 0;

    public static LumenoAnalyticsSettings Read(Func<string, string?>? environment = null) => new(
        BuildSetting.Read(ApiKeyVariable, ApiKeyMetadataKey, typeof(LumenoAnalyticsSettings).Assembly, environment),
        BuildSetting.Read(AddressVariable, AddressMetadataKey, typeof(BackendConnectionSettings).Assembly, environment));

    // The key stays out of every text form of the settings.
    public override string ToString() => $"LumenoAnalyticsSettings(ApiKey: {(ApiKey.Length > 0 ? "set" : "unset")}, Address: {(Address.Length > 0 ? Address : "unset")})";
}
