using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A line of text drawn over the scene, placed in screen pixels.</summary>
public sealed class ScreenText : Component
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The text's bottom-left corner in pixels, origin at the screen's bottom left, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Height of a line in pixels.</summary>
    public int FontSize { get; set; } = 20;

    public Color Color { get; set; } = Color.White;

    protected internal override void OnEnable() => RenderWorld.Of(SceneObject.Engine)?.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(SceneObject.Engine)?.Remove(this);
}
