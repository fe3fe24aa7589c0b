/*
 * Compiles the terrain shader once and keeps one raylib material that is refilled for each terrain
 * drawn. The constructor ties the six samplers to material slots and looks up the uniform
 * locations; SetScene then passes on the lighting, and Prepare writes one terrain's textures and
 * values. The textures and uniforms are shared state, so what Prepare returns has to be drawn
 * before Prepare is called for another terrain.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;

namespace Fenrook.Engine.Raylib;

/// <summary>The terrain shader, its material slots (height, control, four layers) and the stand-ins for textures a material leaves unset.</summary>
internal sealed unsafe class TerrainProgram : IDisposable
{
    private static readonly int HeightTexId = Engine.Shader.PropertyToId(Engine.Shader.HeightTextureProperty);
    private static readonly int ControlTexId = Engine.Shader.PropertyToId(Engine.Shader.ControlTextureProperty);
    private static readonly int HeightScaleId = Engine.Shader.PropertyToId(Engine.Shader.HeightScaleProperty);
    private static readonly int HeightOffsetId = Engine.Shader.PropertyToId(Engine.Shader.HeightOffsetProperty);
    private static readonly int TilingId = Engine.Shader.PropertyToId(Engine.Shader.LayerTilingProperty);
    /// <summary>
    /// Index i here fills material map 2 + i, which feeds the sampler "layer" + i, so the order of
    /// the property names decides which control channel weights which texture.
    /// </summary>
    private static readonly int[] LayerIds = [.. Engine.Shader.LayerTextureProperties.Select(Engine.Shader.PropertyToId)];
    /// <summary>
    /// The position in this array is the material map index that Prepare fills: 0 height, 1
    /// control, 2 to 5 the layers. Reordering it without changing Prepare would feed textures to
    /// the wrong samplers.
    /// </summary>
    private static readonly string[] Samplers = ["heightTex", "controlTex", "layer0", "layer1", "layer2", "layer3"];

    private readonly Raylib_cs.Shader _shader;
    private readonly SceneRenderer.LightingLocations _lighting;
    private readonly int _heightScale;
    private readonly int _heightOffset;
    private readonly int _texel;
    private readonly int _gridSize;
    private readonly int _tiling;
    private readonly int _baseColor;
    private readonly RTexture _flat;
    private readonly RTexture _firstLayer;
    private readonly RTexture _white;
    /// <summary>
    /// Not readonly because its Shader field is assigned after loading; its Maps pointer stays the
    /// same and is rewritten by each Prepare.
    /// </summary>
    private RMaterial _material;

    public TerrainProgram()
    {
        _shader = Rl.LoadShaderFromMemory(TerrainShaderSource.Vertex, TerrainShaderSource.Fragment);
        if (!Rl.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The terrain shader did not compile; see the lines above.");
        }

        // Raylib binds material map i to the sampler at location slot "map albedo" + i.
        for (int i = 0; i < Samplers.Length; i++)
        {
            // Locs points to unmanaged memory, so this write also reaches the copy of the shader
            // struct stored in the material below.
            _shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = Rl.GetShaderLocation(_shader, Samplers[i]);
        }

        _lighting = new SceneRenderer.LightingLocations(_shader);
        _heightScale = Rl.GetShaderLocation(_shader, "heightScale");
        _heightOffset = Rl.GetShaderLocation(_shader, "heightOffset");
        _texel = Rl.GetShaderLocation(_shader, "texel");
        _gridSize = Rl.GetShaderLocation(_shader, "gridSize");
        _tiling = Rl.GetShaderLocation(_shader, "tiling");
        _baseColor = Rl.GetShaderLocation(_shader, "baseColor");
        // Red is 0, so a terrain without a height texture lies level at its height offset.
        _flat = OnePixel(0, 0, 0, 0);
        // Red alone is full, which gives the weights (1, 0, 0, 0): without a control texture only
        // layer0 shows.
        _firstLayer = OnePixel(255, 0, 0, 0);
        // White leaves the base colour unchanged where a layer has no texture.
        _white = OnePixel(255, 255, 255, 255);
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void SetScene(in SceneRenderer.SceneLighting scene) => _lighting.Set(scene);

    /// <summary>Binds a terrain material's textures and values; the mesh gives the grid's extent for the slopes.</summary>
    public RMaterial Prepare(Material material, Mesh mesh, GpuTextureCache textures)
    {
        var height = material.GetTexture(HeightTexId);
        var control = material.GetTexture(ControlTexId);
        // A slot is written on both branches, since the map array still holds the textures of the
        // terrain prepared before.
        _material.Maps[0].Texture = height.IsAlive() ? textures.Get(height!) : _flat;
        _material.Maps[1].Texture = control.IsAlive() ? textures.Get(control!) : _firstLayer;
        for (int i = 0; i < 4; i++)
        {
            var layer = material.GetTexture(LayerIds[i]);
            _material.Maps[2 + i].Texture = layer.IsAlive() ? textures.Get(layer!) : _white;
        }

        var (min, max) = mesh.GetBounds();
        // The vertex shader divides by this extent to get slopes; the floor of 1e-3 keeps a mesh
        // with no width or depth from causing a division by zero.
        var grid = new Vector2(MathF.Max(1e-3f, max.X - min.X), MathF.Max(1e-3f, max.Z - min.Z));
        var texel = height.IsAlive() ? new Vector2(1f / height!.Width, 1f / height.Height) : new Vector2(1f / 128f);
        float scale = material.GetFloat(HeightScaleId);
        float offset = material.GetFloat(HeightOffsetId);
        float tiling = material.GetFloat(TilingId);
        var tint = material.Color;
        var color = new Vector4(tint.R, tint.G, tint.B, tint.A);
        // Each value is passed by the address of a local, which is enough because raylib uploads
        // it during the call. The uniforms stay in the shader program until the next Prepare.
        Rl.SetShaderValue(_shader, _heightScale, &scale, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _heightOffset, &offset, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _texel, &texel, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _gridSize, &grid, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _tiling, &tiling, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _baseColor, &color, ShaderUniformDataType.Vec4);
        // The struct is copied but its Maps pointer is not, so a material kept from an earlier
        // call shows the latest textures.
        return _material;
    }

    public void Dispose()
    {
        Rl.UnloadTexture(_flat);
        Rl.UnloadTexture(_firstLayer);
        Rl.UnloadTexture(_white);
        // Only the map array is freed here. Raylib's UnloadMaterial would also unload the textures
        // left in the slots, which may belong to the texture cache, and the shader that is
        // unloaded next.
        Rl.MemFree(_material.Maps);
        Rl.UnloadShader(_shader);
    }

    private static RTexture OnePixel(byte r, byte g, byte b, byte a)
    {
        // The stack buffer only has to last until LoadTexture returns, because the pixel is
        // uploaded to the GPU within that call.
        byte* texel = stackalloc byte[] { r, g, b, a };
        uint id = Rlgl.LoadTexture(texel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        return new RTexture { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
