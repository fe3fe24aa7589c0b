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
    public const string HeightTextureProperty = "_HeightTex";
    public const string ControlTextureProperty = "_ColorTex";
    public const string HeightScaleProperty = "_HeightScale";
    public const string HeightOffsetProperty = "_HeightOffset";
    public const string LayerTilingProperty = "_LayerTiling";

    /// <summary>The four surface layers of the terrain shader, weighted by the red, green, blue and alpha of "_ColorTex".</summary>
    public static readonly IReadOnlyList<string> LayerTextureProperties = ["_Layer0Tex", "_Layer1Tex", "_Layer2Tex", "_Layer3Tex"];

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

    /// <summary>
    /// A flat grid displaced by "_HeightOffset" + "_HeightScale" × "_HeightTex" (one float channel)
    /// at each vertex's texture coordinate, lit with normals from the height texture, its colour a
    /// blend of four tiled layer textures by the weights in "_ColorTex".
    /// </summary>
    public static Shader Terrain { get; } = new(
        "Terrain",
        new ShaderProperty(BaseColorProperty, ShaderPropertyKind.Color, Color.White),
        new ShaderProperty(HeightTextureProperty, ShaderPropertyKind.Texture),
        new ShaderProperty(ControlTextureProperty, ShaderPropertyKind.Texture),
        new ShaderProperty(HeightScaleProperty, ShaderPropertyKind.Float, DefaultFloat: 1f),
        new ShaderProperty(HeightOffsetProperty, ShaderPropertyKind.Float),
        new ShaderProperty(LayerTilingProperty, ShaderPropertyKind.Float, DefaultFloat: 8f),
        new ShaderProperty(LayerTextureProperties[0], ShaderPropertyKind.Texture),
        new ShaderProperty(LayerTextureProperties[1], ShaderPropertyKind.Texture),
        new ShaderProperty(LayerTextureProperties[2], ShaderPropertyKind.Texture),
        new ShaderProperty(LayerTextureProperties[3], ShaderPropertyKind.Texture));

    /// <summary>Unlit, alpha-blended, texture × vertex colour × "_BaseColor": sprites, lines, particles and world text.</summary>
    public static Shader Sprite { get; } = new(
        "Sprites/Default",
        new ShaderProperty(BaseColorProperty, ShaderPropertyKind.Color, Color.White),
        new ShaderProperty(MainTextureProperty, ShaderPropertyKind.Texture));

    public string Name { get; }

    /// <summary>A built-in shader by name ("Lit", "Unlit", "Terrain", "Sprites/Default"), or null.</summary>
    public static Shader? Find(string name) => name switch
    {
        "Lit" => Lit,
        "Unlit" => Unlit,
        "Terrain" => Terrain,
        "Sprites/Default" => Sprite,
        _ => null,
    };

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
