using System.Reflection;

namespace Lumeno.Analytics.Client.Connection;

/// <summary>
/// The back end's base address, a setting and never a value in the code: the environment variable
/// LUMENO_ANALYTICS_ADDRESS, else the address this assembly was built with (build property
/// LumenoAnalyticsAddress). Empty when neither is set.
/// </summary>
internal static class BackendAddress
{
    public const string EnvironmentVariable = "LUMENO_ANALYTICS_ADDRESS";
    public const string BuildMetadataKey = "LumenoAnalyticsAddress";

    /// <summary>A host that can never resolve, used when no address is configured so calls fail instead of the client.</summary>
    public const string Unconfigured = "https://analytics-address-not-configured.invalid";

    public static string Read()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment.Trim();
        }

        foreach (var metadata in typeof(BackendAddress).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == BuildMetadataKey && !string.IsNullOrWhiteSpace(metadata.Value))
            {
                return metadata.Value.Trim();
            }
        }

        return string.Empty;
    }
}
