namespace Lumeno.Analytics.Client;

public static class PackageVersion
{
    /// <summary>The client version sent in the "version" call header.</summary>
    public const string Current = "0.4.5";
}
