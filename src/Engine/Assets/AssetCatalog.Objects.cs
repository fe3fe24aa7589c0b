namespace Fenrook.Engine;

/// <summary>
/// Objects made in code (procedural sprites, textures, meshes, materials, sound clips) registered under an
/// address, so configs can name them by text like any other asset.
/// </summary>
public sealed partial class AssetCatalog
{
    /// <summary>The kinds of object a config field may name by address.</summary>
    internal static readonly Type[] NamedObjectTypes = [typeof(Sprite), typeof(Texture2D), typeof(Mesh), typeof(Material), typeof(AudioClip)];

    private readonly Dictionary<(Type Type, string Address), object> _objects = [];

    /// <summary>Registers an object under an address for configs to name; one address per kind.</summary>
    public T RegisterObject<T>(string address, T asset)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_gate)
        {
            var key = (typeof(T), NormalizeAddress(address));
            if (_objects.TryGetValue(key, out var other) && !ReferenceEquals(other, asset))
            {
                throw new InvalidOperationException($"A {typeof(T).Name} is already registered under the address '{key.Item2}'.");
            }

            _objects[key] = asset;
            return asset;
        }
    }

    public bool TryGetObject<T>(string address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? asset)
        where T : class
    {
        bool found = TryGetObject(address, typeof(T), out var o);
        asset = o as T;
        return found;
    }

    internal bool TryGetObject(string address, Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? asset)
    {
        ArgumentNullException.ThrowIfNull(address);
        lock (_gate)
        {
            return _objects.TryGetValue((type, NormalizeAddress(address)), out asset);
        }
    }
}
