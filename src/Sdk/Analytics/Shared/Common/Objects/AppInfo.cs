/*
 * Holds the sending application's identifier and version, cut in the constructor to 64 and 18
 * UTF-16 units; without setters, the limits hold for the object's life.
 */
namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>The application that sends a batch.</summary>
public sealed class AppInfo
{
    public const int MaxIdLength = 64;
    public const int MaxVersionLength = 18;

    public AppInfo(string? id, string? version)
    {
        Id = TextLimits.Trim(id, MaxIdLength);
        Version = TextLimits.Trim(version, MaxVersionLength);
    }

    public string? Id { get; }

    public string? Version { get; }
}
