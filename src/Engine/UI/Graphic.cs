namespace Fenrook.Engine;

/// <summary>Something a canvas draws in its element's rectangle: a tint and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the pointer lands on this element (and is kept from what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } rect ? rect : _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>A tint the element's button puts over <see cref="Color"/>; white when none.</summary>
    internal Color StateTint { get; set; } = Color.White;

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Adds what the element draws to the list; the rectangle's corners are already in draw space.</summary>
    internal abstract void Draw(UiDrawList list, in UiQuad quad, float alpha);
}
