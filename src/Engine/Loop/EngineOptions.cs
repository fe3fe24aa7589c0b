namespace Fenrook.Engine;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The platform; a headless one when not given.</summary>
    public IEngineBackend? Backend { get; init; }

    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Folder for saves and settings; the platform's default when not given.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Read-only folder of packaged assets; content/ next to the executable when not given.</summary>
    public string? PackagedAssetsDirectory { get; init; }
}
