namespace Fenrook.Engine;

/// <summary>
/// What one engine draws: the enabled cameras, lights, renderers, screen texts and contact shadows (each registers
/// itself while enabled, in enable order), the screen size the backend reports and the ambient
/// light. The backend reads it during the render phase. The main camera is also the input's source
/// of pointer rays; it is looked up again early in every frame, so a camera tagged late still counts.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<ScreenText> _texts = [];
    private readonly List<ContactShadow> _shadows = [];

    private RenderWorld(GameEngine engine)
    {
        Engine = engine;
        engine.Loop.Add(FramePhase.Early, FrameOrder.Default, new RaySourceRefresh(this));
    }

    public GameEngine Engine { get; }

    /// <summary>The render world of the running engine, made on first use.</summary>
    public static RenderWorld Current => For(GameEngine.Running);

    /// <summary>Drawable width in pixels, as the backend last reported it.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Drawable height in pixels, as the backend last reported it.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color AmbientLight { get; set; } = new(0.32f, 0.35f, 0.42f, 1f);

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<ScreenText> Texts => _texts;

    public IReadOnlyList<ContactShadow> ContactShadows => _shadows;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var light in _lights)
            {
                if (light.Type == LightType.Directional)
                {
                    return light;
                }
            }

            return null;
        }
    }

    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new RenderWorld(e));
    }

    /// <summary>Called by the backend when the drawable area changes; sizes below one pixel count as one.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal static RenderWorld? Of(GameEngine? engine) => engine is null || engine.IsDisposed ? null : For(engine);

    internal void Add(Camera camera)
    {
        AddOnce(_cameras, camera);
        RefreshRaySource();
    }

    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
        RefreshRaySource();
    }

    internal void Add(Light light) => AddOnce(_lights, light);

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(Renderer renderer) => AddOnce(_renderers, renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void Add(ScreenText text) => AddOnce(_texts, text);

    internal void Remove(ScreenText text) => _texts.Remove(text);

    internal void Add(ContactShadow shadow) => AddOnce(_shadows, shadow);

    internal void Remove(ContactShadow shadow) => _shadows.Remove(shadow);

    /// <summary>Points the input's ray source at the main camera, unless something other than a camera provides rays.</summary>
    private void RefreshRaySource()
    {
        if (Engine.IsDisposed)
        {
            return;
        }

        var input = InputSystem.For(Engine);
        if (input.RaySource is null or Camera)
        {
            var main = MainCamera;
            if (!ReferenceEquals(input.RaySource, main))
            {
                input.RaySource = main;
            }
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private sealed class RaySourceRefresh(RenderWorld world) : IFrameHook
    {
        public void Run(FramePhase phase) => world.RefreshRaySource();
    }
}
