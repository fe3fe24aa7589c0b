using System.Globalization;
using System.Runtime.InteropServices;

namespace Fenrook.Engine;

/// <summary>What the game knows about the machine it runs on.</summary>
public sealed record DeviceInfo(
    DeviceType Type,
    string Model,
    string Name,
    string OperatingSystem,
    string SystemLanguage,
    int ProcessorCount)
{
    /// <summary>This machine, as far as the runtime tells.</summary>
    public static DeviceInfo Detect() => new(
        System.OperatingSystem.IsAndroid() || System.OperatingSystem.IsIOS() ? DeviceType.Handheld : DeviceType.Desktop,
        DetectModel(),
        Environment.MachineName,
        RuntimeInformation.OSDescription,
        LanguageName(CultureInfo.CurrentUICulture),
        Environment.ProcessorCount);

    /// <summary>The English name of a culture's language without its region ("English" for en-GB).</summary>
    public static string LanguageName(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture && culture != CultureInfo.InvariantCulture)
        {
            culture = culture.Parent;
        }

        return culture == CultureInfo.InvariantCulture || culture.Name.Length == 0 ? "Unknown" : culture.EnglishName;
    }

    private static string DetectModel()
    {
        // Linux exposes the machine's product name through DMI; elsewhere there is no portable source.
        const string ProductName = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (System.OperatingSystem.IsLinux() && File.Exists(ProductName))
            {
                string model = File.ReadAllText(ProductName).Trim();
                if (model.Length > 0)
                {
                    return model;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Fall through to the generic name.
        }

        return RuntimeInformation.OSArchitecture + " PC";
    }
}
