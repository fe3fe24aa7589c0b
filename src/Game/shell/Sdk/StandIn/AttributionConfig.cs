/*
 * Holds the settings handed to AttributionSdk.Start, which keeps the object itself, so a property
 * set after the start still shows through StartedWith.
 */
namespace Fenrook.Sdk;

/// <summary>The attribution SDK's start-up configuration.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public string? ExternalDeviceId { get; set; }

    public string? SocialAppId { get; set; }
}
