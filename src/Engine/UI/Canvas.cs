using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The root of a tree of UI elements. A screen-space canvas covers the screen: it is laid out in
/// units of a 1920 × 1080 reference screen scaled to the window (the smaller of the two ratios, so
/// the reference area always fits and the longer side gains room), and its world units are screen
/// pixels with the origin at the bottom left. A world-space canvas is a rectangle in the world seen
/// through <see cref="WorldCamera"/> (the main camera when unset). Canvases draw in ascending
/// <see cref="SortOrder"/>, world-space ones before screen-space ones.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    private RectTransform? _rect;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortOrder { get; set; }

    /// <summary>The camera of a world-space canvas; ignored by screen-space canvases.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit (1 for world-space canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The camera that turns screen points into this canvas's world: none for a screen-space canvas.</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : WorldCamera.IsAlive() ? WorldCamera : Camera.Main;

    /// <summary>The scale of a screen of the given size against the reference resolution.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Max(1e-4f, MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y));

    /// <summary>Fits a screen-space canvas to the screen; world-space canvases are left where they are.</summary>
    internal void FitToScreen(int screenWidth, int screenHeight)
    {
        if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
        {
            ScaleFactor = 1f;
            return;
        }

        float scale = ScaleFor(screenWidth, screenHeight);
        ScaleFactor = scale;
        var rect = RectTransform;
        var transform = Transform;
        var position = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        var scaleVector = new Vector3(scale, scale, 1f);
        if (transform.LocalScale != scaleVector)
        {
            transform.LocalScale = scaleVector;
        }

        if (transform.LocalRotation != Quaternion.Identity)
        {
            transform.LocalRotation = Quaternion.Identity;
        }

        rect.SetRootLayout(new Vector2(screenWidth / scale, screenHeight / scale), new Vector2(0.5f, 0.5f), position);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UiSystem.Of(SceneObject.Engine)?.Add(this);

    protected internal override void OnDisable() => UiSystem.Of(SceneObject.Engine)?.Remove(this);
}
