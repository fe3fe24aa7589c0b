/*
 * Checks that texture changes made between frames reach the screen. One window takes three
 * pictures of the same terrain: as first set up, with its layer texture rewritten, and with its
 * height texture raised. The same pixel is then compared across the pictures, so the order of
 * edits and shots matters. Shot requests a picture, runs the step that draws it and loads the
 * file.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public sealed class TextureUpdateWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-texture-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void Texels_rewritten_in_bulk_and_heights_raised_show_on_the_next_frame()
    {
        // The engine lives until the method ends, so the three shots share one window and the
        // textures already in use there.
        using var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) });
        var backend = (RaylibBackend)engine.Backend;
        engine.Scenes.Register("probe", _ => { });
        engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("probe").Scene);
        var camera = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -5f);

        // A terrain grid a unit below the camera: flat, it fills the lower half of the view; lifted
        // two units it is above the camera, seen from below (its back), so nothing of it shows there.
        var terrain = new SceneObject("terrain");
        terrain.Transform.Position = new Vector3(0f, -1f, 5f);
        terrain.AddComponent<MeshFilter>().Mesh = MeshBuilder.Grid(20f, 20f, 32, 32);
        // 32 cells along a side have 33 vertices, so the texture has one texel per grid vertex.
        var heights = new Texture2D(33, 33, TextureFormat.RFloat, "HeightTexture");
        var layer = new Texture2D(2, 2, TextureFormat.Rgba8, "Layer");
        layer.Fill(Color.Red);
        layer.Apply();
        var material = new Material(Shader.Terrain);
        material.SetTexture(Shader.HeightTextureProperty, heights);
        material.SetTexture(Shader.LayerTextureProperties[0], layer);
        material.SetFloat(Shader.HeightScaleProperty, 2f);
        terrain.AddComponent<MeshRenderer>().SharedMaterial = material;

        var flat = Shot(engine, backend, "flat.png");
        // Sixteen bytes: 2 × 2 texels of four channels. The new texels are applied before the next
        // shot.
        layer.SetPixelData(new byte[] { 0, 255, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255 });
        layer.Apply();
        var repainted = Shot(engine, backend, "repainted.png");
        // A height of 1 times the height scale of 2 lifts the terrain from y = -1 to y = 1, while
        // the camera stays at y = 0.
        heights.SetPixelData(Enumerable.Repeat(1f, 33 * 33).ToArray());
        heights.Apply();
        var raised = Shot(engine, backend, "raised.png");

        // Row 560 of 720 is below the middle of the view, where the flat terrain shows and the
        // raised one does not.
        var red = flat[640, 560];
        var green = repainted[640, 560];
        var sky = raised[640, 560];
        Assert.True(red.R > red.G + 40 && red.R > red.B + 40, $"the flat terrain should show its red layer, is {red.R},{red.G},{red.B}");
        Assert.True(green.G > green.R + 40, $"the repainted layer should be green, is {green.R},{green.G},{green.B}");
        Assert.True(sky.B > sky.R && sky.B > sky.G, $"the raised terrain should leave the sky below the horizon, is {sky.R},{sky.G},{sky.B}");
    }

    private PngPixels Shot(GameEngine engine, RaylibBackend backend, string name)
    {
        string path = Path.Combine(_folder.FullName, name);
        backend.RequestScreenshot(path);
        // The picture has to be on disk when this step returns, because it is loaded straight
        // away.
        engine.Step(1f / 60f);
        return PngPixels.Load(path);
    }
}
