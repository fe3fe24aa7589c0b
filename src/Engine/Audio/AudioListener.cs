namespace Fenrook.Engine;

/// <summary>The ears of the scene, usually on the main camera: 3D sounds are attenuated and panned from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.For(EngineOf()).AddListener(this);

    protected internal override void OnDisable() => AudioSystem.For(EngineOf()).RemoveListener(this);

    private GameEngine EngineOf() =>
        SceneObject.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
}
