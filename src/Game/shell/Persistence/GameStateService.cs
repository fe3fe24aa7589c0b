using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Persistence;

/// <summary>
/// Owner of the one save state. It reads the state when it is made (the packaged preset
/// "save.json" when the build carries a non-empty one, else "save.dat" of the data folder) and
/// writes "save.dat" on request. A "save.dat" that cannot be read is copied to "save.dat.corrupt"
/// before anything can overwrite it; a state read with gaps is repaired and the repair logged.
/// </summary>
public sealed class GameStateService
{
    public const string SaveFileName = "save.dat";

    public const string PresetFileName = "save.json";

    /// <summary>Appended to the save file's name for the copy of a file that could not be read.</summary>
    public const string CorruptSuffix = ".corrupt";

    private readonly StateWriter<GameState> _writer;
    private readonly IFenrookLogger _logger = new PrefixedFenrookLogger<GameStateService>();
    private GameState _gameState;

    public GameStateService(StateWriter<GameState> writer, StateReader<GameState> reader)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(reader);
        _writer = writer;
        string path = ResolveEffectiveLoadFilePath();
        if (File.Exists(path) && reader.TryReadFile(path, out var state))
        {
            Repair(state, path);
            _gameState = state;
            return;
        }

        if (path == PersistentFilePath)
        {
            KeepUnreadableFile(path);
        }

        _gameState = new GameState();
    }

    /// <summary>The data folder joined with "save.dat" (the folder is found once per engine).</summary>
    public static string PersistentFilePath => Path.Combine(PlatformInfo.Current.PersistentDataPath, SaveFileName);

    /// <summary>The packaged-assets folder joined with "save.json".</summary>
    public static string PresetFilePath => Path.Combine(PlatformInfo.Current.PackagedAssetsPath, PresetFileName);

    /// <summary>The current state; never empty.</summary>
    public GameState GameState
    {
        get => _gameState;
        set => _gameState = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Writes the current state to "save.dat". Failures reach the caller.</summary>
    public void Save() => _writer.WriteToFile(PersistentFilePath, _gameState);

    /// <summary>Replaces the state with a fresh one (a new player id); writes nothing.</summary>
    public void ResetGameState() => _gameState = new GameState();

    /// <summary>Replaces the state with the given one; writes nothing.</summary>
    public void OverrideState(GameState newState) => GameState = newState;

    /// <summary>The preset when it exists and is not empty; otherwise "save.dat". The desktop reads the packaged folder directly.</summary>
    internal static string ResolveEffectiveLoadFilePath()
    {
        string preset = PresetFilePath;
        return ShouldLoadFromFilePath(preset) ? preset : PersistentFilePath;
    }

    internal static bool ShouldLoadFromFilePath(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length > 0;
    }

    private void KeepUnreadableFile(string path)
    {
        if (!ShouldLoadFromFilePath(path))
        {
            // Missing or empty: there is no progress in it to keep.
            return;
        }

        string copy = path + CorruptSuffix;
        try
        {
            File.Copy(path, copy, overwrite: true);
            _logger.LogWarning($"The save file could not be read; a fresh state is used and the file is kept as {copy}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogError($"The save file could not be read, and keeping a copy at {copy} failed: {e.Message}");
        }
    }

    private void Repair(GameState state, string path)
    {
        List<string>? repaired = null;
        void Note(string what) => (repaired ??= []).Add(what);

        if (state.PlayerState is null)
        {
            state.PlayerState = new PlayerState();
            Note("missing PlayerState replaced by a fresh one");
        }

        if (state.PlayerState.CharacterUnlockProgress is null)
        {
            state.PlayerState.CharacterUnlockProgress = new Dictionary<string, int>(StringComparer.Ordinal);
            Note("missing CharacterUnlockProgress replaced by an empty map");
        }

        if (state.PlayerState.CurrentSequentialLevelIndex < 0)
        {
            Note($"negative CurrentSequentialLevelIndex {state.PlayerState.CurrentSequentialLevelIndex} set to 0");
            state.PlayerState.CurrentSequentialLevelIndex = 0;
        }

        if (state.AnalyticsState is null)
        {
            state.AnalyticsState = new AnalyticsState();
            Note("missing AnalyticsState replaced by a fresh one with a new Guid");
        }
        else if (string.IsNullOrWhiteSpace(state.AnalyticsState.Guid))
        {
            state.AnalyticsState.Guid = System.Guid.NewGuid().ToString("D");
            Note("blank Guid replaced by a new one");
        }

        if (repaired is not null)
        {
            _logger.LogWarning($"Repaired the state read from {path}: {string.Join("; ", repaired)}.");
        }
    }
}
