namespace Fenrook.Engine;

/// <summary>
/// A shader and values for its named properties. Renderers share a material until one asks for
/// its own instance (<see cref="Renderer.Material"/>), which is a copy only that renderer uses.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<int, Color> _colors = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, Texture2D?> _textures = [];

    public Material(Shader shader, string name = "Material")
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
    }

    /// <summary>A copy of another material: same shader, same values, its own storage.</summary>
    public Material(Material source)
        : base(source?.Name ?? throw new ArgumentNullException(nameof(source)))
    {
        Shader = source.Shader;
        foreach (var (id, value) in source._colors)
        {
            _colors[id] = value;
        }

        foreach (var (id, value) in source._floats)
        {
            _floats[id] = value;
        }

        foreach (var (id, value) in source._textures)
        {
            _textures[id] = value;
        }
    }

    private static readonly int BaseColorId = Shader.PropertyToId(Shader.BaseColorProperty);
    private static readonly int MainTextureId = Shader.PropertyToId(Shader.MainTextureProperty);

    public Shader Shader { get; set; }

    /// <summary>The "_BaseColor" property.</summary>
    public Color Color
    {
        get => GetColor(BaseColorId);
        set => SetColor(BaseColorId, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(int id) => Shader.HasProperty(id);

    public bool HasProperty(string name) => Shader.HasProperty(name);

    /// <summary>The value set, else the shader's default, else transparent black.</summary>
    public Color GetColor(int id)
    {
        if (_colors.TryGetValue(id, out var c))
        {
            return c;
        }

        return Shader.FindProperty(id) is { Kind: ShaderPropertyKind.Color } p ? p.DefaultColor : default;
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    /// <summary>Stores the value; a property the shader does not declare is kept but not drawn.</summary>
    public void SetColor(int id, Color value) => _colors[id] = value;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);

    public float GetFloat(int id)
    {
        if (_floats.TryGetValue(id, out var f))
        {
            return f;
        }

        return Shader.FindProperty(id) is { Kind: ShaderPropertyKind.Float } p ? p.DefaultFloat : 0f;
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));

    public void SetFloat(int id, float value) => _floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);

    /// <summary>The texture set, or null.</summary>
    public Texture2D? GetTexture(int id) => _textures.GetValueOrDefault(id);

    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));

    public void SetTexture(int id, Texture2D? texture) => _textures[id] = texture;

    public void SetTexture(string name, Texture2D? texture) => SetTexture(Shader.PropertyToId(name), texture);

    internal override void DestroyNow() => IsDestroyed = true;
}
