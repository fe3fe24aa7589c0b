/*
 * Builds a fixed demo scene in code and makes it the active one. Load registers Build under the
 * scene's name, then asks the engine's scene list to load it and hands back the result. Build sets
 * up the camera, sun, ambient light and title itself, and leaves the mesh objects to Shape, which
 * returns each one so that Build can add to it.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.App;

/// <summary>A small lit scene shown until the game's shell takes over: ground, the four primitives, a light and a camera.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    /// <summary>Registers the scene, loads it and makes it the active one.</summary>
    public static Scene Load(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // A repeated Load on the same engine skips the registration and goes straight to loading.
        if (!engine.Scenes.IsRegistered(Name))
        {
            engine.Scenes.Register(Name, Build);
        }

        var scene = engine.Scenes.LoadScene(Name).Scene;
        engine.Scenes.SetActiveScene(scene);
        return scene;
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 5f, -11f);
        // Aims at the point one unit above the origin: (0, 1, 0) - (0, 5, -11) gives (0, -4, 11),
        // ahead and slightly down.
        cameraObject.Transform.Forward = new Vector3(0f, 1f, 0f) - cameraObject.Transform.Position;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        RenderWorld.For(scene.Engine!).AmbientLight = new Color(0.30f, 0.33f, 0.40f, 1f);

        Shape("Ground", MeshBuilder.Grid(24f, 24f, 24, 24), new Vector3(0f, 0f, 0f), new Color(0.38f, 0.55f, 0.33f));
        // From here on each y is half the shape's height, so it stands on the ground at y = 0: 0.7
        // for the 1.4 box, 1 for the capsule of height 2.
        Shape("Box", MeshBuilder.Box(1.4f), new Vector3(-3.3f, 0.7f, 0f), new Color(0.22f, 0.45f, 0.86f)).AddComponent<Spinner>();
        Shape("Sphere", MeshBuilder.Sphere(0.8f), new Vector3(-1.1f, 0.8f, 0.4f), new Color(0.86f, 0.27f, 0.22f));
        var capsule = Shape("Capsule", MeshBuilder.Capsule(0.5f, 2f), new Vector3(1.1f, 1f, 0.4f), new Color(0.95f, 0.76f, 0.26f));
        // The sign turns it against the box, which keeps the default 30 degrees a second.
        capsule.AddComponent<Spinner>().DegreesPerSecond = -45f;
        var cylinder = Shape("Cylinder", MeshBuilder.Cylinder(0.6f, 1.6f), new Vector3(3.3f, 0.8f, 0f), new Color(0.85f, 0.85f, 0.88f));
        cylinder.GetComponent<MeshRenderer>()!.Material.SetColor(Shader.EmissionProperty, new Color(0.10f, 0.06f, 0.0f));

        var title = new SceneObject("Title").AddComponent<ScreenText>();
        title.Text = "Fenrook";
        title.FontSize = 28;
        title.Position = new Vector2(16f, 16f);
    }

    private static SceneObject Shape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var shape = new SceneObject(name);
        shape.Transform.Position = position;
        shape.AddComponent<MeshFilter>().Mesh = mesh;
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name) { Color = color };
        return shape;
    }
}
