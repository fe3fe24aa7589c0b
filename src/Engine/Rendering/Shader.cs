using System.Collections.Concurrent;

namespace Fenrook.Engine;

/// <summary>
/// A named shading model and the material properties it reads. The backend knows how to draw each
/// shader by name; the engine only needs the names and kinds of the properties.
/// </summary>
public sealed class Shader
{
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionProperty = "_Emission";
    public const string MainTextureProperty = "_MainTex";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int _nextId;

    private readonly Dictionary<int, ShaderProperty> _byId = [];

    public Shader(string name, params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(properties);
        Name = name;
        Properties = [.. properties];
        foreach (var p in properties)
        {
            if (!_byId.TryAdd(p.Id, p))
            {
                throw new ArgumentException($"Shader '{name}' declares '{p.Name}' twice.", nameof(properties));
            }
        }
    }

    /// <summary>Lit by the directional light and the ambient colour, plus an emission colour.</summary>
    public static Shader Lit { get; } = new(
        "Lit",
        new ShaderProperty(BaseColorProperty, ShaderPropertyKind.Color, Color.White),
        new ShaderProperty(EmissionProperty, ShaderPropertyKind.Color, Color.Black),
        new ShaderProperty(MainTextureProperty, ShaderPropertyKind.Texture));

    /// <summary>The base colour (and texture) as it is, for effects and markers.</summary>
    public static Shader Unlit { get; } = new(
        "Unlit",
        new ShaderProperty(BaseColorProperty, ShaderPropertyKind.Color, Color.White),
        new ShaderProperty(MainTextureProperty, ShaderPropertyKind.Texture));

    public string Name { get; }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>A stable id for a property name, the same for every shader and material of the process.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextId));
    }

    public bool HasProperty(int id) => _byId.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(PropertyToId(name));

    public ShaderProperty? FindProperty(int id) => _byId.GetValueOrDefault(id);

    public override string ToString() => Name;
}
