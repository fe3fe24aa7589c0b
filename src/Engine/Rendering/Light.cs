namespace Fenrook.Engine;

/// <summary>A light. A directional light shines along its transform's forward (+z), from infinitely far.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f, 1f);

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => RenderWorld.Of(SceneObject.Engine)?.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(SceneObject.Engine)?.Remove(this);
}
