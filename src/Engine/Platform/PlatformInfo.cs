using System.Net.NetworkInformation;
using System.Reflection;

namespace Fenrook.Engine;

/// <summary>
/// The application's platform facts for one engine: the platform and development-environment
/// tests, the application's identifier and version, device information, the data folders, the
/// target frame rate and internet reachability. Values are detected once and may be overridden,
/// which is how tests make them deterministic.
/// </summary>
public sealed class PlatformInfo
{
    /// <summary>Setting this environment variable to 1 or true marks a development environment.</summary>
    public const string DevelopmentVariable = "FENROOK_DEVELOPMENT";

    private readonly INetworkProbe _probe;
    private DeviceInfo? _device;
    private string? _persistentDataPath;
    private int _targetFrameRate = -1;

    public PlatformInfo(EngineOptions options, INetworkProbe? probe = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _probe = probe ?? new SystemNetworkProbe();
        Platform = DetectPlatform();
        IsDevelopmentEnvironment = Environment.GetEnvironmentVariable(DevelopmentVariable) is "1" or "true" or "True";
        var entry = Assembly.GetEntryAssembly();
        ProductName = entry?.GetName().Name ?? "Fenrook";
        Version = VersionOf(entry);
        PackagedAssetsPath = DataFolders.PackagedAssets(options);
    }

    /// <summary>The platform facts of an engine; a backend that implements <see cref="INetworkProbe"/> answers reachability.</summary>
    public static PlatformInfo For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(e => new PlatformInfo(e.Options, e.Backend as INetworkProbe));
    }

    public static PlatformInfo Current =>
        For(GameEngine.Running);

    public EngineOptions Options { get; }

    public RuntimePlatform Platform { get; set; }

    public bool IsAndroid => Platform == RuntimePlatform.Android;

    public bool IsIPhone => Platform == RuntimePlatform.IPhone;

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>True when the game runs in a development environment rather than as a shipped player.</summary>
    public bool IsDevelopmentEnvironment { get; set; }

    /// <summary>The application's identifier (reverse domain name).</summary>
    public string Identifier { get; set; } = "com.fenrook.game";

    /// <summary>The application's version as shipped.</summary>
    public string Version { get; set; }

    public string ProductName { get; set; }

    public DeviceInfo Device
    {
        get => _device ??= DeviceInfo.Detect();
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The persistent data folder, created when first asked for.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is null)
            {
                string path = DataFolders.PersistentData(Options);
                Directory.CreateDirectory(path);
                _persistentDataPath = path;
            }

            return _persistentDataPath;
        }
    }

    /// <summary>The read-only folder of packaged assets.</summary>
    public string PackagedAssetsPath { get; }

    /// <summary>Frames per second the host aims at; -1 lets the platform choose. Backends read it every frame.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>When set, reachability answers this instead of asking the probe.</summary>
    public NetworkAccess? InternetAccessOverride { get; set; }

    public NetworkAccess InternetAccess => InternetAccessOverride ?? _probe.Probe();

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhone
        : OperatingSystem.IsBrowser() ? RuntimePlatform.Browser
        : OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : RuntimePlatform.Unknown;

    private static string VersionOf(Assembly? assembly)
    {
        string? informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Drop the source revision that the build appends after '+'.
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}

/// <summary>Internet access judged from the machine's network interfaces: any working non-loopback interface counts as a local network.</summary>
public sealed class SystemNetworkProbe : INetworkProbe
{
    public NetworkAccess Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up &&
                    nic.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                {
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkAccess.CarrierData
                        : NetworkAccess.LocalNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No answer from the system is the same as no network.
        }

        return NetworkAccess.None;
    }
}
