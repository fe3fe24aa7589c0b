namespace Ostrel.Analytics;

/// <summary>
/// The attribution SDK's app token, a setting of the build and never a value in the code: the
/// environment variable FENROOK_ATTRIBUTION_APP_TOKEN, else the build property AttributionAppToken.
/// </summary>
public static class AdjustSettings
{
    public const string EnvironmentVariable = "FENROOK_ATTRIBUTION_APP_TOKEN";
    public const string BuildMetadataKey = "AttributionAppToken";

    public static string ReadAppToken() => BuildSetting.Read(EnvironmentVariable, BuildMetadataKey, typeof(AdjustSettings).Assembly);
}
