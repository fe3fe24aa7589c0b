/*
 * Runs a headless game engine over a content folder and makes tax providers for it. A test writes
 * the resource first and calls Provider afterwards, because the provider loads its table while it
 * is made. The console log back end is static, so the constructor swaps in a capturing one and
 * Dispose restores the earlier one.
 */
using Fenrook.Engine;
using Lumeno.Analytics.Client.Taxes;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Taxes;

/// <summary>A headless engine over a content folder of the test's own, with the console log captured.</summary>
internal sealed class TaxHarness : IDisposable
{
    private readonly ILogBackend _previousLog;

    public TaxHarness(string? contentDirectory = null)
    {
        ContentDirectory = contentDirectory ?? Directory.CreateTempSubdirectory("lumeno-tax-").FullName;
        // Decides whether Dispose deletes the folder: true only for the temporary one made here.
        OwnsContent = contentDirectory is null;
        Log = new CapturingLogBackend();
        _previousLog = ConsoleLog.Backend;
        // Set before the engine is made, so that lines logged during its start are captured too.
        ConsoleLog.Backend = Log;
        Engine = new GameEngine(new EngineOptions
        {
            PackagedAssetsDirectory = ContentDirectory,
            DataDirectory = Path.Combine(ContentDirectory, "data"),
        });
    }

    public GameEngine Engine { get; }

    public string ContentDirectory { get; }

    public bool OwnsContent { get; }

    public CapturingLogBackend Log { get; }

    public string ResourceFile => Path.Combine(ContentDirectory, PackagedResources.FolderName, TaxProvider.ResourcePath + PackagedResources.FileExtension);

    public RuntimePlatform Platform
    {
        // Kept per engine and read at each lookup, so a change also affects providers that exist
        // already.
        get => PlatformInfo.For(Engine).Platform;
        set => PlatformInfo.For(Engine).Platform = value;
    }

    public void WriteResource(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ResourceFile)!);
        File.WriteAllBytes(ResourceFile, bytes);
    }

    /// <summary>
    /// Codes are stored as given, while lookups use upper case, so a code passed in lower case
    /// would not be found. A repeated code makes ToDictionary throw.
    /// </summary>
    public void WriteTable(params (string Code, float Android, float Ios)[] countries) =>
        WriteResource(new EventSerializer().Serialize(new TaxContainer(countries.ToDictionary(c => c.Code, c => (PlatformTax?)new PlatformTax(c.Android, c.Ios)))));

    /// <summary>
    /// The count of loaded countries is a debug line, so it shows only with detailedLogs; warnings
    /// and errors show either way.
    /// </summary>
    public TaxProvider Provider(bool detailedLogs = false) =>
        new(new EngineLoggerFactory(detailedLogs ? LogLevel.Debug : LogLevel.Warning), Engine);

    public IReadOnlyList<string> Lines(LogSink sink) => Log.Lines(sink);

    public void Dispose()
    {
        // The engine ends while its log is still captured and before its folder is deleted.
        Engine.Dispose();
        ConsoleLog.Backend = _previousLog;
        if (OwnsContent)
        {
            Directory.Delete(ContentDirectory, recursive: true);
        }
    }
}
