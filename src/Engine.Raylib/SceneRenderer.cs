/*
 * Turns a render world into GPU draws for one camera, in a fixed order. Draw builds the queue,
 * sends the frame's light and contact shadows to the lit and terrain programs, submits the opaque
 * meshes, then walks the blended commands with depth writes off. DrawMesh serves both passes and
 * picks the program from the material, whose uniforms stay in force until the next mesh overwrites
 * them. The mesh and texture caches are borrowed from the caller, while the shader programs are
 * owned here.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Draws the 3D scene of one camera from its render queue: opaque meshes (lit, unlit, terrain),
/// then the blended draws in queue order (transparent meshes, sprites, lines, particles, world
/// texts) with depth test but no depth writes; quads and texts show both faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Property names are resolved to ids once, so drawing a mesh needs no lookup by name.
    /// </summary>
    private static readonly int EmissionId = Engine.Shader.PropertyToId(Engine.Shader.EmissionProperty);
    private static readonly int MainTextureId = Engine.Shader.PropertyToId(Engine.Shader.MainTextureProperty);

    private readonly RenderQueue _queue = new();
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly LitProgram _lit;
    private readonly TerrainProgram _terrain;
    private readonly QuadSubmitter _quads;
    private readonly WorldTextDrawer _text = new();
    /// <summary>
    /// Reused from frame to frame and sized for the queue's maximum; entries past the current
    /// shadow count are leftovers, so readers get a slice.
    /// </summary>
    private readonly Vector4[] _mirroredShadows = new Vector4[RenderQueue.MaxContactShadows];

    /// <summary>The font world texts are drawn with.</summary>
    public Func<Raylib_cs.Font>? TextFont
    {
        get => _text.FontSource;
        set => _text.FontSource = value;
    }

    public SceneRenderer(GpuMeshCache meshes, GpuTextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _lit = new LitProgram();
        // If the terrain program fails, the constructor throws and no caller holds an object to
        // dispose, so the lit program must be released here.
        try
        {
            _terrain = new TerrainProgram();
        }
        catch
        {
            _lit.Dispose();
            throw;
        }

        _quads = new QuadSubmitter(textures);
    }

    public RenderQueue Queue => _queue;

    /// <summary>Draws the scene; the caller has set the camera's matrices and will end the 3D mode.</summary>
    public void Draw(RenderWorld world, Camera camera)
    {
        // Build comes first: the shadows, both command lists and the vertices read below are taken
        // from the queue it fills.
        _queue.Build(world, camera);
        var shadows = _queue.ContactShadows;
        for (int i = 0; i < shadows.Length; i++)
        {
            var s = shadows[i];
            // Only z changes sign, to match the mirrored space the scene is drawn in; w is kept. A
            // shadow (1, 0, 5, 2) becomes (1, 0, -5, 2).
            _mirroredShadows[i] = new Vector4(s.X, s.Y, -s.Z, s.W);
        }

        var scene = new SceneLighting(world, _mirroredShadows.AsSpan(0, shadows.Length));
        // Uniforms belong to a single shader program, so both need the lighting, and before the
        // first mesh is drawn.
        _lit.SetScene(scene);
        _terrain.SetScene(scene);

        var opaque = _queue.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            DrawMesh(opaque[i]);
        }

        var blended = _queue.Blended;
        if (blended.Count == 0)
        {
            // Leaving here is harmless to later drawing, since the depth mask has not been touched
            // yet.
            return;
        }

        // Flushes batched geometry while depth writes are still on, as the mask changes at once.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var vertices = _queue.Vertices;
        for (int i = 0; i < blended.Count; i++)
        {
            var command = blended[i];
            // Each case sets culling itself, because the command before it may have left the
            // opposite setting.
            switch (command.Kind)
            {
                case DrawKind.Mesh:
                    // A closed transparent mesh shows its front only, or its far side would tint it twice.
                    Rlgl.EnableBackfaceCulling();
                    DrawMesh(command);
                    break;
                case DrawKind.Quads:
                    Rlgl.DisableBackfaceCulling();
                    // A quad owns four consecutive vertices: FirstVertex 8 with QuadCount 3 takes
                    // the 12 vertices from 8 to 19.
                    _quads.Submit(vertices.Slice(command.FirstVertex, command.QuadCount * 4), command.Texture, command.Material);
                    break;
                case DrawKind.Text:
                    Rlgl.DisableBackfaceCulling();
                    _text.Draw((WorldText)command.Renderer);
                    break;
            }
        }

        // The last quads and texts may still be batched, so they are flushed before the state is
        // restored; otherwise they would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The caches are left alone: RaylibRenderer created them and disposes them after this object.
    /// </summary>
    public void Dispose()
    {
        _lit.Dispose();
        _terrain.Dispose();
    }

    private void DrawMesh(DrawCommand command)
    {
        // A mesh can be held as several GPU chunks, drawn alike with one material and matrix; with
        // none there is nothing to draw.
        var chunks = _meshes.Get(command.Mesh!);
        if (chunks.Count == 0)
        {
            return;
        }

        var material = command.Material;
        var model = GlSpace.Model(command.Renderer.Transform.LocalToWorldMatrix);
        // Terrain is recognised by the shared shader instance, not by its name, and takes its own
        // program.
        if (material is not null && ReferenceEquals(material.Shader, Engine.Shader.Terrain))
        {
            var gpu = _terrain.Prepare(material, command.Mesh!, _textures);
            Submit(chunks, gpu, model);
            return;
        }

        // A mesh without a material counts as lit, and gets white as its colour, black as its
        // emission and the default texture.
        bool lit = material is null || material.Shader.Name is not ("Unlit" or "Sprites/Default");
        var baseColor = material?.Color ?? Color.White;
        var emission = material is not null && material.HasProperty(EmissionId) ? material.GetColor(EmissionId) : Color.Black;
        var texture = material?.GetTexture(MainTextureId);
        var rMaterial = _lit.Prepare(baseColor, emission, lit, texture.IsAlive() ? _textures.Get(texture!) : _lit.White);
        // Submit must follow Prepare directly, because the uniforms and the material's texture
        // slot are shared by all meshes of this program.
        Submit(chunks, rMaterial, model);
    }

    private static void Submit(IReadOnlyList<RMesh> chunks, RMaterial material, Matrix4x4 model)
    {
        for (int c = 0; c < chunks.Count; c++)
        {
            Rl.DrawMesh(chunks[c], material, model);
        }
    }

    /// <summary>What the lit shaders of one frame share.</summary>
    internal readonly ref struct SceneLighting
    {
        /// <summary>
        /// Shadows is a view of the caller's array, not a copy, so the values hold only until that
        /// array is refilled; being a ref struct keeps this from being stored in a field of a
        /// class.
        /// </summary>
        public SceneLighting(RenderWorld world, ReadOnlySpan<Vector4> shadows)
        {
            var light = world.MainLight;
            // Without a main light the direction is straight down, which gives Normalize a usable
            // vector, and the zero colour below removes the light's contribution.
            LightDirection = Vector3.Normalize(light is null ? new Vector3(0f, -1f, 0f) : GlSpace.Mirror(light.Transform.Forward));
            // Intensity scales the colour without clamping: (1, 0.5, 0) at intensity 2 gives (2,
            // 1, 0).
            LightColor = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            Ambient = new Vector3(world.AmbientLight.R, world.AmbientLight.G, world.AmbientLight.B);
            Shadows = shadows;
        }

        public Vector3 LightDirection { get; }

        public Vector3 LightColor { get; }

        public Vector3 Ambient { get; }

        public ReadOnlySpan<Vector4> Shadows { get; }
    }

    /// <summary>Uniform locations of the lighting block both programs share.</summary>
    internal readonly struct LightingLocations
    {
        private readonly Raylib_cs.Shader _shader;
        private readonly int _ambient;
        private readonly int _direction;
        private readonly int _color;
        private readonly int _shadows;
        private readonly int _shadowCount;

        /// <summary>
        /// Locations are valid for this shader only, so each program builds its own set, once,
        /// after its shader has loaded.
        /// </summary>
        public LightingLocations(Raylib_cs.Shader shader)
        {
            _shader = shader;
            _ambient = Rl.GetShaderLocation(shader, "ambient");
            _direction = Rl.GetShaderLocation(shader, "lightDirection");
            _color = Rl.GetShaderLocation(shader, "lightColor");
            _shadows = Rl.GetShaderLocation(shader, "shadows");
            _shadowCount = Rl.GetShaderLocation(shader, "shadowCount");
        }

        public void Set(in SceneLighting scene)
        {
            // Copied to locals because the native call needs an address, which a property does not
            // have.
            var direction = scene.LightDirection;
            var color = scene.LightColor;
            var ambient = scene.Ambient;
            int count = scene.Shadows.Length;
            Rl.SetShaderValue(_shader, _direction, &direction, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_shader, _color, &color, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
            // The count is sent even when it is 0, so shadows uploaded in an earlier frame stop
            // counting; the array itself is then left as it was.
            Rl.SetShaderValue(_shader, _shadowCount, &count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                fixed (Vector4* data = scene.Shadows)
                {
                    Rl.SetShaderValueV(_shader, _shadows, data, ShaderUniformDataType.Vec4, count);
                }
            }
        }
    }

    /// <summary>The lit (and unlit) mesh shader with its material.</summary>
    private sealed class LitProgram : IDisposable
    {
        private readonly Raylib_cs.Shader _shader;
        private readonly LightingLocations _lighting;
        private readonly int _baseColor;
        private readonly int _emission;
        private readonly int _lit;
        private RMaterial _material;

        public LitProgram()
        {
            _shader = Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
            if (!Rl.IsShaderValid(_shader))
            {
                throw new InvalidOperationException("The lit shader did not compile; see the lines above.");
            }

            _lighting = new LightingLocations(_shader);
            _baseColor = Rl.GetShaderLocation(_shader, "baseColor");
            _emission = Rl.GetShaderLocation(_shader, "emission");
            _lit = Rl.GetShaderLocation(_shader, "lit");
            // Wraps rlgl's own default texture, so it is not unloaded with this program.
            White = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The default material supplies the allocated map array that Prepare writes to and
            // Dispose frees; its shader is replaced by ours.
            _material = Rl.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public RTexture White { get; }

        public void SetScene(in SceneLighting scene) => _lighting.Set(scene);

        /// <summary>
        /// The returned struct still points to the one shared map array, so the next call changes
        /// the texture of a material returned earlier. Draw with it before preparing another.
        /// </summary>
        public RMaterial Prepare(Color baseColor, Color emission, bool lit, RTexture texture)
        {
            var color = new Vector4(baseColor.R, baseColor.G, baseColor.B, baseColor.A);
            var glow = new Vector3(emission.R, emission.G, emission.B);
            float litValue = lit ? 1f : 0f;
            Rl.SetShaderValue(_shader, _baseColor, &color, ShaderUniformDataType.Vec4);
            Rl.SetShaderValue(_shader, _emission, &glow, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_shader, _lit, &litValue, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            return _material;
        }

        /// <summary>
        /// Frees the map array but not the textures named in it, which belong to the texture cache
        /// or to rlgl.
        /// </summary>
        public void Dispose()
        {
            // The material's maps are ours to free, its shader is unloaded separately.
            Rl.MemFree(_material.Maps);
            Rl.UnloadShader(_shader);
        }
    }
}
