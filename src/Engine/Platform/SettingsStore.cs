using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fenrook.Engine;

/// <summary>
/// The persistent key-value settings: ints, floats and strings by key, kept in "settings.json" in
/// the persistent data folder. Changes live in memory until <see cref="Save"/>; the store also saves
/// itself when the application quits. A key holds one type: reading it as another type gives the
/// default. Safe from any thread. A file that cannot be read (damaged, locked, larger than
/// <see cref="MaxFileLength"/>) is moved aside to "settings.json.corrupt" when it can be, and the
/// store starts empty: a settings file never stops the game from starting.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file that is read; real ones hold a few keys.</summary>
    public const long MaxFileLength = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly IFileSystem _files;
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>A store over a file; reads it now when it exists.</summary>
    public SettingsStore(string filePath)
        : this(filePath, LocalFileSystem.Instance)
    {
    }

    internal SettingsStore(string filePath, IFileSystem files)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
        FilePath = Path.GetFullPath(filePath);
        LoadFile();
    }

    /// <summary>The store of an engine, in its persistent data folder, saved when the engine quits.</summary>
    public static SettingsStore For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(e =>
        {
            var store = new SettingsStore(Path.Combine(DataFolders.PersistentData(e.Options), FileName));
            e.Application.Quitting += store.SaveOnQuit;
            return store;
        });
    }

    /// <summary>The store of the running engine.</summary>
    public static SettingsStore Current =>
        For(GameEngine.Running);

    public string FilePath { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, ValueType.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, ValueType.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, ValueType.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(ValueType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(ValueType.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(ValueType.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _dirty |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes the settings to disk (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save()
    {
        string json;
        lock (_gate)
        {
            var root = new JObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                root[key] = value.Type switch
                {
                    ValueType.Int => new JObject { ["int"] = value.Int },
                    ValueType.Float => new JObject { ["float"] = value.Float },
                    _ => new JObject { ["string"] = value.String },
                };
            }

            json = root.ToString(Formatting.Indented);
            string folder = Path.GetDirectoryName(FilePath) ?? ".";
            _files.CreateDirectory(folder);
            WriteThroughTemporary(folder, json);
            _dirty = false;
        }
    }

    private void WriteThroughTemporary(string folder, string json)
    {
        string temporary = FilePath + ".tmp";
        try
        {
            using (var stream = _files.Create(temporary))
            {
                stream.Write(Utf8.GetBytes(json));
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
            }

            _files.Move(temporary, FilePath, overwrite: true);
        }
        catch
        {
            try
            {
                _files.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The failure that brought us here is the one worth reporting.
            }

            throw;
        }

        _files.FlushFolder(folder);
    }

    private void SaveOnQuit()
    {
        if (HasUnsavedChanges)
        {
            Save();
        }
    }

    private bool TryGet(string key, ValueType type, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Type == type;
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private void LoadFile()
    {
        byte[]? bytes = null;
        try
        {
            if (!_files.FileExists(FilePath))
            {
                return;
            }

            bytes = ReadBounded();
            using var text = new StreamReader(new MemoryStream(bytes, writable: false), Utf8, detectEncodingFromByteOrderMarks: true);
            var root = JObject.Parse(text.ReadToEnd());
            foreach (var property in root.Properties())
            {
                if (property.Value is not JObject typed || typed.Count != 1)
                {
                    throw new FormatException($"the entry '{property.Name}' is not a typed value.");
                }

                var (tag, token) = (typed.Properties().First().Name, typed.Properties().First().Value);
                _values[property.Name] = tag switch
                {
                    "int" => new Value(ValueType.Int, token.Value<int>(), 0f, null),
                    "float" => new Value(ValueType.Float, 0, token.Value<float>(), null),
                    "string" => new Value(ValueType.String, 0, 0f, token.Value<string>() ?? string.Empty),
                    _ => throw new FormatException($"the entry '{property.Name}' has the unknown type '{tag}'."),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A damaged file must not take the game down, nor be overwritten unseen: keep it.
            _values.Clear();
            string backup = KeepAside(bytes);
            ConsoleLog.Error(string.Create(CultureInfo.InvariantCulture, $"The settings file '{FilePath}' could not be read ({e.Message}); starting with empty settings. {backup}"));
        }
    }

    /// <summary>The whole file, or an error when it is larger than any real one.</summary>
    private byte[] ReadBounded()
    {
        using var stream = _files.OpenRead(FilePath);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxFileLength)
            {
                throw new IOException(string.Create(CultureInfo.InvariantCulture, $"the file is larger than {MaxFileLength} bytes"));
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    /// <summary>Moves the file aside (no read access needed), else copies the bytes read; says where it went.</summary>
    private string KeepAside(byte[]? bytes)
    {
        string backup = FilePath + ".corrupt";
        try
        {
            _files.Move(FilePath, backup, overwrite: true);
            return $"The file was moved to {backup}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (bytes is null)
            {
                return $"It could not be moved to {backup} ({e.Message}).";
            }
        }

        try
        {
            using var stream = _files.Create(backup);
            stream.Write(bytes);
            return $"A copy is at {backup}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"No copy could be made at {backup} ({e.Message}).";
        }
    }

    private enum ValueType
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(ValueType Type, int Int, float Float, string? String);
}
