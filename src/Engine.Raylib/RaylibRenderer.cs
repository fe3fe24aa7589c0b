using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Draws a render world through its main camera (the scene renderer: opaque meshes, then blended
/// draws in sort order and far to near), the physics debug lines, then the screen texts. Needs an
/// open window.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private static readonly Color NoCameraColor = new(0.08f, 0.08f, 0.1f, 1f);

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly List<PhysicsDebugLine> _debugLines = [];
    private readonly SceneRenderer _scene;

    private readonly RaylibFontCache? _fonts;

    public RaylibRenderer(RaylibFontCache? fonts = null)
    {
        _fonts = fonts;
        _scene = new SceneRenderer(_meshes, _textures) { TextFont = fonts is null ? null : TextFont };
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
        _scene.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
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

        _scene.Draw(world, camera);

        if (debugPhysics is not null)
        {
            DrawPhysicsLines(debugPhysics);
        }

        Rl.EndMode3D();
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

    // The game's regular face from the UI's cache, so world and screen texts match the UI.
    private Raylib_cs.Font TextFont() => _fonts?.Get(Engine.Font.Default) ?? Rl.GetFontDefault();

    private void DrawTexts(RenderWorld world)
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
            var font = TextFont();
            float spacing = font.Texture.Id == Rl.GetFontDefault().Texture.Id ? text.FontSize / 10f : 0f;
            Rl.DrawTextEx(font, text.Text, new Vector2(x, top), text.FontSize, spacing, ToRaylib(text.Color));
        }
    }

    private static RColor ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
