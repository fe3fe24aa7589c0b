namespace Lumeno.Analytics.Shared.Common.Headers;

/// <summary>Names of the call headers every remote call carries.</summary>
public static class HeaderName
{
    public const string ApiKey = "api-key";
    public const string Version = "version";
}
