using System.Reflection;

namespace Ostrel.Analytics;

/// <summary>A setting of the build: an environment variable, else an assembly metadata value the build wrote. Empty when neither is set.</summary>
public static class BuildSetting
{
    public static string Read(string environmentVariable, string metadataKey, Assembly assembly, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string? fromEnvironment = (environment ?? System.Environment.GetEnvironmentVariable)(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment.Trim();
        }

        foreach (var metadata in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == metadataKey && !string.IsNullOrWhiteSpace(metadata.Value))
            {
                return metadata.Value.Trim();
            }
        }

        return string.Empty;
    }
}
