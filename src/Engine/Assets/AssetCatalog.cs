using System.Security.Cryptography;
using System.Text;

namespace Fenrook.Engine;

/// <summary>
/// The catalog of the game's assets, found by address (path under content/ without extension, or
/// the name a builder was registered under) or by GUID:
/// configs (JSON files under content/, one asset per file, read on first use and then shared),
/// object templates and scenes (C# builders registered by the game at start-up).
/// A config file may declare its GUID in a top-level "guid"; otherwise its GUID is derived from
/// its address, so that it is stable as long as the file does not move.
/// </summary>
public sealed partial class AssetCatalog
{
    private readonly object _gate = new();
    private readonly GameEngine? _engine;
    private readonly Dictionary<string, ConfigEntry> _configs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ConfigEntry> _configGuids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> _templateGuids = new(StringComparer.Ordinal);
    private readonly Dictionary<ObjectTemplate, string> _templateAddresses = [];
    private readonly Dictionary<string, string> _sceneGuids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sceneNames = new(StringComparer.Ordinal);
    private Newtonsoft.Json.JsonSerializer? _serializer;
    private bool _indexed;
    private bool _guidsScanned;

    /// <summary>A catalog over a content folder; scenes are registered with the engine's scene manager when one is given.</summary>
    public AssetCatalog(string contentRoot, GameEngine? engine = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
        _engine = engine;
    }

    /// <summary>The catalog of an engine, over its packaged-assets folder, made on first use.</summary>
    public static AssetCatalog For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(e => new AssetCatalog(DataFolders.PackagedAssets(e.Options), e));
    }

    /// <summary>The catalog of the running engine.</summary>
    public static AssetCatalog Current =>
        For(GameEngine.Running);

    public string ContentRoot { get; }

    // ---- Configs ----

    /// <summary>The config at an address or with a GUID; fails naming the asset when there is none.</summary>
    public T GetConfig<T>(string addressOrGuid)
        where T : class => (T)GetConfig(addressOrGuid, typeof(T));

    public object GetConfig(string addressOrGuid, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (_gate)
        {
            var entry = FindConfig(addressOrGuid)
                ?? throw new AssetNotFoundException($"No config asset '{addressOrGuid}' (by address or GUID) under '{ContentRoot}'.");
            return Load(entry, type);
        }
    }

    /// <summary>The config at an address or GUID, or false when the catalog holds none; a broken file still fails.</summary>
    public bool TryGetConfig<T>(string addressOrGuid, out T? config)
        where T : class
    {
        lock (_gate)
        {
            var entry = FindConfig(addressOrGuid);
            config = entry is null ? null : (T)Load(entry, typeof(T));
            return config is not null;
        }
    }

    public bool ContainsConfig(string addressOrGuid)
    {
        lock (_gate)
        {
            return FindConfig(addressOrGuid) is not null;
        }
    }

    /// <summary>The addresses of the configs in a folder of content/ (and its subfolders), sorted.</summary>
    public IReadOnlyList<string> ConfigAddresses(string folder = "")
    {
        lock (_gate)
        {
            EnsureIndexed();
            string prefix = folder.Trim('/');
            prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
            return [.. _configs.Keys.Where(a => a.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>Adds a config made in code under an address (tests and generated content use this).</summary>
    public void AddConfig(string address, object config, string? guid = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(config);
        lock (_gate)
        {
            EnsureIndexed();
            address = NormalizeAddress(address);
            var entry = new ConfigEntry(address, null) { Guid = NormalizeGuid(guid) ?? DerivedGuid(address) };
            if (_configs.ContainsKey(address))
            {
                throw new InvalidOperationException($"A config asset already has the address '{address}'.");
            }

            AddGuid(entry);
            _configs[address] = entry;
            Adopt(entry, config);
        }
    }

    /// <summary>The GUID of a config asset at an address.</summary>
    public string GetConfigGuid(string address)
    {
        lock (_gate)
        {
            var entry = FindConfig(address) ?? throw new AssetNotFoundException($"No config asset '{address}' under '{ContentRoot}'.");
            EnsureGuid(entry);
            return entry.Guid!;
        }
    }

    // ---- Templates ----

    /// <summary>Registers an object template under its name (or the given address) and its GUID.</summary>
    public ObjectTemplate RegisterTemplate(ObjectTemplate template, string? address = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        lock (_gate)
        {
            address = NormalizeAddress(address ?? template.Name);
            string guid = NormalizeGuid(template.Guid) ?? template.Guid;
            if (_templates.TryGetValue(address, out var other) && !ReferenceEquals(other, template))
            {
                throw new InvalidOperationException($"A template is already registered under the address '{address}'.");
            }

            if (_templateGuids.TryGetValue(guid, out other) && !ReferenceEquals(other, template))
            {
                throw new InvalidOperationException($"Templates '{other.Name}' and '{template.Name}' share the GUID {guid}.");
            }

            _templates[address] = template;
            _templateAddresses.TryAdd(template, address);
            _templateGuids[guid] = template;
            return template;
        }
    }

    public ObjectTemplate RegisterTemplate(string address, string guid, Func<SceneObject> build) =>
        RegisterTemplate(new ObjectTemplate(LastSegment(address), guid, build), address);

    public ObjectTemplate GetTemplate(string addressOrGuid) =>
        TryGetTemplate(addressOrGuid, out var template)
            ? template
            : throw new AssetNotFoundException($"No object template '{addressOrGuid}' (by address or GUID) is registered.");

    public bool TryGetTemplate(string addressOrGuid, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ObjectTemplate? template)
    {
        ArgumentNullException.ThrowIfNull(addressOrGuid);
        lock (_gate)
        {
            if (_templates.TryGetValue(addressOrGuid, out template))
            {
                return true;
            }

            string key = NormalizeGuid(addressOrGuid) ?? addressOrGuid;
            return _templateGuids.TryGetValue(key, out template);
        }
    }

    /// <summary>The address a template was first registered under, found by its address or GUID.</summary>
    public bool TryGetTemplateAddress(string addressOrGuid, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? address)
    {
        address = null;
        if (!TryGetTemplate(addressOrGuid, out var template))
        {
            return false;
        }

        lock (_gate)
        {
            return _templateAddresses.TryGetValue(template, out address);
        }
    }

    // ---- Scenes ----

    /// <summary>Registers a scene builder under a name and GUID, with the engine's scene manager too.</summary>
    public void RegisterScene(string name, string guid, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(guid);
        ArgumentNullException.ThrowIfNull(build);
        lock (_gate)
        {
            string key = NormalizeGuid(guid) ?? guid;
            if (_sceneGuids.TryGetValue(key, out var other) && other != name)
            {
                throw new InvalidOperationException($"Scenes '{other}' and '{name}' share the GUID {key}.");
            }

            _sceneGuids[key] = name;
            _sceneNames[name] = key;
        }

        _engine?.Scenes.Register(name, build);
    }

    /// <summary>The name of a registered scene, by name or GUID.</summary>
    public string GetSceneName(string nameOrGuid)
    {
        ArgumentNullException.ThrowIfNull(nameOrGuid);
        lock (_gate)
        {
            if (_sceneNames.ContainsKey(nameOrGuid))
            {
                return nameOrGuid;
            }

            string key = NormalizeGuid(nameOrGuid) ?? nameOrGuid;
            return _sceneGuids.TryGetValue(key, out var name)
                ? name
                : throw new AssetNotFoundException($"No scene '{nameOrGuid}' (by name or GUID) is registered.");
        }
    }

    /// <summary>Loads a registered scene (by name or GUID) through the engine's scene manager.</summary>
    public SceneLoadOperation LoadScene(string nameOrGuid, bool additive = true, bool activateOnLoad = true)
    {
        var engine = _engine ?? throw new InvalidOperationException("This catalog has no engine to load scenes into.");
        return engine.Scenes.LoadScene(GetSceneName(nameOrGuid), additive, activateOnLoad);
    }

    // ---- Internals ----

    /// <summary>A GUID in its one stored form (32 lowercase hex digits), or null when the text is not a GUID.</summary>
    public static string? NormalizeGuid(string? text) =>
        text is not null && System.Guid.TryParse(text, out var g) ? g.ToString("N") : null;

    /// <summary>The GUID of an asset that declares none: a hash of its address.</summary>
    public static string DerivedGuid(string address)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes("fenrook-asset:" + address), hash);
        return new System.Guid(hash[..16]).ToString("N");
    }

    private ConfigEntry? FindConfig(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureIndexed();
        if (_configs.TryGetValue(NormalizeAddress(key), out var entry))
        {
            return entry;
        }

        if (NormalizeGuid(key) is { } guid)
        {
            EnsureGuidsScanned();
            return _configGuids.GetValueOrDefault(guid);
        }

        return null;
    }

    private object Load(ConfigEntry entry, Type type)
    {
        if (entry.Instance is { } loaded)
        {
            return type.IsInstanceOfType(loaded)
                ? loaded
                : throw new InvalidCastException($"The config asset '{entry.Address}' is a {loaded.GetType().Name}, not a {type.Name}.");
        }

        string source = SourceName(entry);
        string text;
        try
        {
            text = File.ReadAllText(entry.File!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(source, null, $"the file cannot be read: {e.Message}", e);
        }

        var root = ConfigReader.Parse(text, source);
        string? declared = ConfigReader.DeclaredGuid(root, source);
        if (entry.Guid is null)
        {
            entry.Guid = declared ?? DerivedGuid(entry.Address);
            AddGuid(entry);
        }

        _serializer ??= ConfigReader.CreateSerializer(this);
        try
        {
            return ConfigReader.ReadRoot(root, type, source, _serializer, instance => Adopt(entry, instance));
        }
        catch
        {
            entry.Instance = null;
            throw;
        }
    }

    private void Adopt(ConfigEntry entry, object instance)
    {
        entry.Instance = instance;
        if (instance is ConfigAsset asset)
        {
            asset.Name = LastSegment(entry.Address);
            asset.Address = entry.Address;
            asset.Guid = entry.Guid ?? DerivedGuid(entry.Address);
        }
    }

    private string SourceName(ConfigEntry entry) =>
        entry.File is null ? entry.Address : Path.GetRelativePath(Path.GetDirectoryName(ContentRoot) ?? ContentRoot, entry.File).Replace('\\', '/');

    private void EnsureIndexed()
    {
        if (_indexed)
        {
            return;
        }

        _indexed = true;
        if (!Directory.Exists(ContentRoot))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');
            string address = relative[..^".json".Length];
            _configs[address] = new ConfigEntry(address, file);
        }
    }

    private void EnsureGuid(ConfigEntry entry)
    {
        if (entry.Guid is not null)
        {
            return;
        }

        string source = SourceName(entry);
        string text;
        try
        {
            text = File.ReadAllText(entry.File!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(source, null, $"the file cannot be read: {e.Message}", e);
        }

        entry.Guid = ConfigReader.DeclaredGuid(ConfigReader.Parse(text, source), source) ?? DerivedGuid(entry.Address);
        AddGuid(entry);
    }

    private void EnsureGuidsScanned()
    {
        if (_guidsScanned)
        {
            return;
        }

        foreach (var entry in _configs.Values.OrderBy(e => e.Address, StringComparer.Ordinal).ToArray())
        {
            EnsureGuid(entry);
        }

        _guidsScanned = true;
    }

    private void AddGuid(ConfigEntry entry)
    {
        if (_configGuids.TryGetValue(entry.Guid!, out var other) && !ReferenceEquals(other, entry))
        {
            throw new ConfigException(SourceName(entry), ConfigReader.GuidProperty, $"the GUID {entry.Guid} is also the GUID of '{SourceName(other)}'.");
        }

        _configGuids[entry.Guid!] = entry;
    }

    private static string NormalizeAddress(string address)
    {
        address = address.Replace('\\', '/').Trim('/');
        return address.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? address[..^".json".Length] : address;
    }

    private static string LastSegment(string address)
    {
        int slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }

    private sealed class ConfigEntry(string address, string? file)
    {
        public string Address { get; } = address;

        public string? File { get; } = file;

        public string? Guid { get; set; }

        public object? Instance { get; set; }
    }
}
