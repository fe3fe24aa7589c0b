using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>The sun and the ambient of the world, in the palette's values, for every scene that shows it.</summary>
public static class WorldLight
{
    public static Light Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = Palette.SunIntensity;
        light.Color = Palette.Sunlight;
        sun.Transform.EulerAngles = Palette.SunAngles;
        RenderWorld.For(scene.Engine ?? throw new InvalidOperationException("The scene is built outside an engine.")).AmbientLight = Palette.Ambient;
        return light;
    }
}
