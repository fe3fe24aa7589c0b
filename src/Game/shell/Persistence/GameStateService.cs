using System.Globalization;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Persistence;

/// <summary>
/// Owner of the one save state. It reads the state when it is made (the packaged preset
/// "save.json" when the build carries a non-empty one, else "save.dat" of the data folder) and
/// writes "save.dat" on request. A "save.dat" that cannot be read is moved aside under a name of
/// its own ("save.dat.corrupt." and the time) before anything can overwrite it, at most
/// <see cref="MaxKeptCopies"/> of them; when it can be neither read nor kept, the session plays on
/// a fresh state and never writes "save.dat". A state read with gaps or unreadable members is
/// repaired and the repair logged.
/// </summary>
public sealed class GameStateService
{
    public const string SaveFileName = "save.dat";

    public const string PresetFileName = "save.json";

    /// <summary>Appended to the save file's name, then a dot and the time, for a kept unreadable file.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>The most kept unreadable files; the oldest goes first.</summary>
    public const int MaxKeptCopies = 5;

    private readonly StateWriter<GameState> _writer;
    private readonly IFileSystem _files;
    private readonly IFenrookLogger _logger = new PrefixedFenrookLogger<GameStateService>();
    private GameState _gameState;

    public GameStateService(StateWriter<GameState> writer, StateReader<GameState> reader)
        : this(writer, reader, LocalFileSystem.Instance)
    {
    }

    internal GameStateService(StateWriter<GameState> writer, StateReader<GameState> reader, IFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(files);
        _writer = writer;
        _files = files;
        string savePath = PersistentFilePath;
        RemoveStrayTemporary(savePath);
        if (_files.DirectoryExists(savePath))
        {
            _logger.LogError($"{savePath} is a folder, so the game cannot be saved until it is moved away.");
        }

        string path = ResolveEffectiveLoadFilePath();
        var read = reader.ReadFile(_files, path, lenient: true);
        if (read.Outcome == StateFileOutcome.Read && read.State is { } state)
        {
            Repair(state, path, read.DefaultedMembers);
            _gameState = state;
            return;
        }

        _gameState = new GameState();
        if (path == savePath && read.Outcome is StateFileOutcome.Unreadable or StateFileOutcome.TooLarge or StateFileOutcome.CannotOpen)
        {
            KeepUnreadableFile(path, read.Bytes);
        }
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

    /// <summary>
    /// False when "save.dat" could be neither read nor kept: the session then lives in memory only,
    /// so that the player's file is never replaced unseen.
    /// </summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>Writes the current state to "save.dat" (nothing in a memory-only session). Failures reach the caller.</summary>
    public void Save()
    {
        if (CanSave)
        {
            _writer.WriteToFile(PersistentFilePath, _gameState);
        }
    }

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

    /// <summary>A temporary file left by a save that was cut off; the save it belonged to never happened.</summary>
    private void RemoveStrayTemporary(string savePath)
    {
        string temporary = savePath + StateWriter<GameState>.TemporarySuffix;
        try
        {
            if (_files.FileExists(temporary))
            {
                _files.Delete(temporary);
                _logger.Log($"Removed {temporary}, left by a save that did not finish.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning($"Could not remove {temporary}: {e.Message}");
        }
    }

    private void KeepUnreadableFile(string path, byte[]? bytes)
    {
        string copy = NewCopyName(path);

        // A rename needs no read access, so it keeps even a file this process may not open.
        try
        {
            _files.Move(path, copy, overwrite: false);
            _logger.LogWarning($"The save file could not be read; a fresh state is used and the file is kept as {copy}.");
            RemoveOldCopies(path);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (bytes is null)
            {
                StayInMemory(path, e);
                return;
            }
        }

        // The bytes were read: a copy of them keeps the file as well.
        try
        {
            using (var stream = _files.Create(copy))
            {
                stream.Write(bytes);
            }

            _logger.LogWarning($"The save file could not be read; a fresh state is used and the file is kept as {copy}.");
            RemoveOldCopies(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(copy);
            StayInMemory(path, e);
        }
    }

    private void StayInMemory(string path, Exception e)
    {
        CanSave = false;
        _logger.LogError($"The save file {path} could not be read nor kept ({e.Message}); this session plays on a fresh state and is not saved.");
    }

    private string NewCopyName(string path)
    {
        string stem = path + CorruptSuffix + "." + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string name = stem;
        for (int i = 2; _files.FileExists(name) || _files.DirectoryExists(name); i++)
        {
            name = string.Create(CultureInfo.InvariantCulture, $"{stem}-{i}");
        }

        return name;
    }

    private void RemoveOldCopies(string path)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        var copies = _files.Files(folder, Path.GetFileName(path) + CorruptSuffix + ".*")
            .Order(StringComparer.Ordinal)
            .ToList();
        for (int i = 0; i < copies.Count - MaxKeptCopies; i++)
        {
            TryDelete(copies[i]);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning($"Could not remove {path}: {e.Message}");
        }
    }

    private void Repair(GameState state, string path, IReadOnlyList<string> defaulted)
    {
        List<string>? repaired = null;
        void Note(string what) => (repaired ??= []).Add(what);

        foreach (string member in defaulted)
        {
            Note($"unreadable {member} left at its default");
        }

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
