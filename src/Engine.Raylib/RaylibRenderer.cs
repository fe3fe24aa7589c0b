using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Draws a render world through its main camera: opaque renderers first, then transparent ones
/// far to near, then the screen texts. Needs an open window.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private static readonly int BaseColorId = Engine.Shader.PropertyToId(Engine.Shader.BaseColorProperty);
    private static readonly int EmissionId = Engine.Shader.PropertyToId(Engine.Shader.EmissionProperty);
    private static readonly int MainTextureId = Engine.Shader.PropertyToId(Engine.Shader.MainTextureProperty);
    private static readonly Color NoCameraColor = new(0.08f, 0.08f, 0.1f, 1f);

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly List<(float Distance, MeshRenderer Renderer, int Slot)> _transparent = [];
    private readonly List<PhysicsDebugLine> _debugLines = [];
    private readonly Comparison<(float Distance, MeshRenderer Renderer, int Slot)> _farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly RShader _shader;
    private readonly RTexture _white;
    private readonly int _locBaseColor;
    private readonly int _locEmission;
    private readonly int _locAmbient;
    private readonly int _locLightDirection;
    private readonly int _locLightColor;
    private readonly int _locLit;
    private RMaterial _material;

    public RaylibRenderer()
    {
        _shader = Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!Rl.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The lit shader did not compile; see the lines above.");
        }

        _locBaseColor = Rl.GetShaderLocation(_shader, "baseColor");
        _locEmission = Rl.GetShaderLocation(_shader, "emission");
        _locAmbient = Rl.GetShaderLocation(_shader, "ambient");
        _locLightDirection = Rl.GetShaderLocation(_shader, "lightDirection");
        _locLightColor = Rl.GetShaderLocation(_shader, "lightColor");
        _locLit = Rl.GetShaderLocation(_shader, "lit");
        _white = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Meshes on the GPU now.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>Draws one frame's content; the caller brackets it with BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderWorld world, PhysicsSystem? physics = null)
    {
        var camera = world.MainCamera;
        Rl.ClearBackground(ToRaylib(camera?.ClearColor ?? NoCameraColor));
        if (camera is not null)
        {
            DrawScene(world, camera, physics is { DebugDraw: true } ? physics.World : null);
        }

        DrawTexts(world);
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();

        // The material's maps are ours to free, its shader is unloaded separately.
        Rl.MemFree(_material.Maps);
        Rl.UnloadShader(_shader);
    }

    private void DrawScene(RenderWorld world, Camera camera, PhysicsWorld? debugPhysics)
    {
        var camTransform = camera.Transform;
        var camPosition = camTransform.Position;
        var projection = GlSpace.Perspective(camera.FieldOfView, (float)world.ScreenWidth / world.ScreenHeight, camera.NearClipPlane, camera.FarClipPlane);
        var view = GlSpace.View(camPosition, camTransform.Rotation);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();

        SetSceneUniforms(world);
        _transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || (camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }

            for (int slot = 0; slot < renderer.MaterialCount; slot++)
            {
                var material = renderer.GetSharedMaterial(slot);
                if (material.IsAlive() && material.Color.A < 0.999f)
                {
                    float distance = Vector3.DistanceSquared(renderer.Transform.Position, camPosition);
                    _transparent.Add((distance, renderer, slot));
                }
                else
                {
                    DrawRenderer(renderer, slot);
                }
            }
        }

        _transparent.Sort(_farFirst);
        foreach (var (_, renderer, slot) in _transparent)
        {
            DrawRenderer(renderer, slot);
        }

        if (debugPhysics is not null)
        {
            DrawPhysicsLines(debugPhysics);
        }

        Rl.EndMode3D();
    }

    private void SetSceneUniforms(RenderWorld world)
    {
        var light = world.MainLight;
        var direction = light is null ? new Vector3(0f, -1f, 0f) : GlSpace.Mirror(light.Transform.Forward);
        var lightColor = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        SetVec3(_locLightDirection, Vector3.Normalize(direction));
        SetVec3(_locLightColor, lightColor);
        SetVec3(_locAmbient, Rgb(world.AmbientLight));
    }

    private void DrawRenderer(MeshRenderer renderer, int slot)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || _meshes.Get(mesh) is not { } gpu)
        {
            return;
        }

        var material = renderer.GetSharedMaterial(slot);
        bool lit = material is null || material.Shader.Name != Engine.Shader.Unlit.Name;
        var baseColor = material?.Color ?? Color.White;
        var emission = material is not null && material.HasProperty(EmissionId) ? material.GetColor(EmissionId) : Color.Black;
        var texture = material?.GetTexture(MainTextureId);
        SetVec4(_locBaseColor, new Vector4(baseColor.R, baseColor.G, baseColor.B, baseColor.A));
        SetVec3(_locEmission, Rgb(emission));
        float litValue = lit ? 1f : 0f;
        Rl.SetShaderValue(_shader, _locLit, &litValue, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.IsAlive() ? _textures.Get(texture) : _white;
        Rl.DrawMesh(gpu, _material, GlSpace.Model(renderer.Transform.LocalToWorldMatrix));
    }

    // Collider wireframes and contacts go over the scene, without depth test so buried ones show.
    private void DrawPhysicsLines(PhysicsWorld physics)
    {
        _debugLines.Clear();
        PhysicsDebugDraw.Collect(physics, _debugLines);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in _debugLines)
        {
            Rl.DrawLine3D(GlSpace.Mirror(line.From), GlSpace.Mirror(line.To), ToRaylib(line.Color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void DrawTexts(RenderWorld world)
    {
        int height = world.ScreenHeight;
        var texts = world.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.Text.Length == 0)
            {
                continue;
            }

            int x = (int)MathF.Round(text.Position.X);
            int top = height - (int)MathF.Round(text.Position.Y) - text.FontSize;
            Rl.DrawText(text.Text, x, top, text.FontSize, ToRaylib(text.Color));
        }
    }

    private void SetVec3(int location, Vector3 value) => Rl.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);

    private void SetVec4(int location, Vector4 value) => Rl.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec4);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static RColor ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
