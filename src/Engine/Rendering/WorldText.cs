using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A line of text in the world, in its object's local xy plane (reading along +x, seen from
/// behind the object's forward, as a camera looking along the same forward sees it), vertically
/// centred on the object. It does not turn by itself: whoever wants it to face the camera turns
/// its object. Drawn blended, after sprites of lower <see cref="SortOrder"/>.
/// </summary>
public sealed class WorldText : Renderer
{
    private string _text = string.Empty;
    private float _fontSize = 0.5f;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The height of a line in world units (before the object's scale).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(0f, value);
    }

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public int SortOrder { get; set; }

    /// <summary>A generous box: the line's height and about 0.6 of it per character.</summary>
    public override Bounds Bounds
    {
        get
        {
            float width = _text.Length * _fontSize * 0.6f;
            float x0 = Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            return RenderMath.TransformBounds(new Vector3(x0, -_fontSize * 0.5f, 0f), new Vector3(x0 + width, _fontSize * 0.5f, 0f), Transform.LocalToWorldMatrix);
        }
    }

    internal override void Collect(RenderQueue queue, in RenderView view)
    {
        if (_text.Length > 0 && _fontSize > 0f && Color.A > 0f)
        {
            queue.AddText(this, Vector3.DistanceSquared(Transform.Position, view.Position), SortOrder);
        }
    }
}
