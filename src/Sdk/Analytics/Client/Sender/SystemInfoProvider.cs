/*
 * Collects what each batch says about the machine and the app. Initialize calls the three getters
 * once, and afterwards they return the kept values. GetDevice also asks the plug-in for the
 * advertising id, whose answer may come during the request, while the record is being built, or
 * long after. OnAdvertisingIdentifierReceived therefore either writes into the kept record or
 * parks the answer in _lateAnswer until there is one. _gate guards both fields and is taken before
 * the record's own lock.
 */
using Fenrook.Engine;
using Lumeno.Analytics.Client.Advertising;
using Lumeno.Client.Core.Logger;
using AppInfo = Lumeno.Analytics.Shared.Common.Objects.AppInfo;
using DeviceInfo = Lumeno.Analytics.Shared.Common.Objects.DeviceInfo;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// The platform name, device record and app record of every batch, built once and kept. A late
/// advertising-id answer writes the record's two advertising fields under the record's own lock,
/// which the encoder takes too, so a batch carries both old values or both new ones.
/// </summary>
public class SystemInfoProvider
{
    public const string EmptyAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private readonly EventProcessorSettings _settings;
    private readonly ICategoryLogger _logger;
    private readonly PlatformInfo _platformInfo;
    private readonly IAdvertisingIdPlugin _advertisingIds;
    private readonly Lock _gate = new();
    private DeviceInfo? _device;
    private AppInfo? _app;
    private string? _platform;
    /// <summary>
    /// The newest answer that came before _device was set, already prepared; null means that none
    /// has come.
    /// </summary>
    private (string? Id, bool IsLimited)? _lateAnswer;

    public SystemInfoProvider(EventProcessorSettings settings, ICategoryLogger logger)
        : this(settings, logger, ClientEnvironment.FromCurrentEngine())
    {
    }

    internal SystemInfoProvider(EventProcessorSettings settings, ICategoryLogger logger, ClientEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(environment);
        _settings = settings;
        _logger = logger;
        _platformInfo = environment.Platform;
        _advertisingIds = environment.AdvertisingIds;
    }

    /// <summary>
    /// Only the exact EmptyAdvertisingId text becomes an empty string. Null passes through as null
    /// in spite of the non-nullable return type.
    /// </summary>
    public static string PrepareAdvertisingIdentifier(string? advertisingId) =>
        advertisingId == EmptyAdvertisingId ? string.Empty : advertisingId!;

    public void Initialize()
    {
        GetPlatform();
        GetDevice();
        GetApp();
    }

    public string GetPlatform()
    {
        // Platforms outside the three named ones use their enum member's name as it is.
        return _platform ??= _platformInfo.Platform switch
        {
            RuntimePlatform.Android => "Android",
            RuntimePlatform.IPhone => "iOS",
            RuntimePlatform.Browser => "WebGL",
            var other => other.ToString(),
        };
    }

    /// <summary>
    /// Builds the record outside _gate, so that the plug-in's callback can take that lock from any
    /// thread without waiting for the build.
    /// </summary>
    public DeviceInfo GetDevice()
    {
        lock (_gate)
        {
            if (_device is not null)
            {
                return _device;
            }
        }

        var engineDevice = _platformInfo.Device;
        string? earlyId = null;
        var earlyLimited = false;
        var building = true;
        var buildGate = new Lock();
        // The plug-in takes whole milliseconds: the default of 2 seconds becomes 2000.
        var timeout = (int)_settings.AndroidAdvertisingIdRequestTimeout.TotalMilliseconds;
        _advertisingIds.RequestAdvertisingId(timeout, (id, isLimitAdTrackingEnabled, _) =>
        {
            lock (buildGate)
            {
                // Only an answer that arrives before the flag is cleared may touch the two locals;
                // a later one reaches the record solely through the call below.
                if (building)
                {
                    earlyId = PrepareAdvertisingIdentifier(id);
                    earlyLimited = isLimitAdTrackingEnabled;
                }
            }

            // Runs for early answers too. With no record kept yet the answer is parked, and
            // writing it later just repeats the same pair. The flag is inverted because the method
            // expects "tracking enabled".
            OnAdvertisingIdentifierReceived(id, !isLimitAdTrackingEnabled);
        });

        lock (buildGate)
        {
            // Once this is set under buildGate the callback no longer writes the locals, so they
            // can be read below without a lock.
            building = false;
        }

        // The time zone offset is in seconds, 7200 for UTC+2 for example, and is fixed when the
        // record is built.
        var device = new DeviceInfo(
            engineDevice.Type.ToString(),
            engineDevice.Model,
            engineDevice.OperatingSystem,
            null,
            earlyId,
            engineDevice.SystemLanguage,
            (int)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds,
            earlyLimited);
        lock (_gate)
        {
            // Two threads may both have built a record. The first one is kept and the other
            // dropped, so that each caller shares the instance that late answers are written to.
            if (_device is null)
            {
                _device = device;
                if (_lateAnswer is { } late)
                {
                    // An answer that came between the request's return and the record's first keeping.
                    WritePair(device, late.Id, late.IsLimited);
                }
            }

            return _device;
        }
    }

    public AppInfo GetApp() => _app ??= new AppInfo(_platformInfo.Identifier, _platformInfo.Version);

    public void OnAdvertisingIdentifierReceived(string? advertisingId, bool isTrackingEnabled)
    {
        lock (_gate)
        {
            var prepared = PrepareAdvertisingIdentifier(advertisingId);
            if (_device is null)
            {
                // Stored as "limited", the opposite of the argument, to match the record's field.
                // A second answer replaces the first.
                _lateAnswer = (prepared, !isTrackingEnabled);
                return;
            }

            WritePair(_device, prepared, !isTrackingEnabled);
        }
    }

    /// <summary>Nothing in the client calls it; the desktop has no such request.</summary>
    public void RequestIosAdvertisingIdentifierDelayedAsync()
    {
        // The task is discarded, so the caller returns at once and learns nothing of the outcome.
        _ = RequestLaterAsync();

        async Task RequestLaterAsync()
        {
            await Task.Delay(_settings.IosAdvertisingIdRequestDelay).ConfigureAwait(false);
            // The Android time-out serves here as well: by default the request goes out after 3
            // seconds with 2000 milliseconds to answer.
            _advertisingIds.RequestAdvertisingId(
                (int)_settings.AndroidAdvertisingIdRequestTimeout.TotalMilliseconds,
                (id, isLimited, _) => OnAdvertisingIdentifierReceived(id, !isLimited));
        }
    }

    /// <summary>
    /// Both callers already hold _gate; keep that order of locks when adding another.
    /// </summary>
    private static void WritePair(DeviceInfo device, string? advertisingId, bool isLimited)
    {
        lock (device)
        {
            device.AdvertisingId = advertisingId;
            device.IsLimitedAdTracking = isLimited;
        }
    }
}
