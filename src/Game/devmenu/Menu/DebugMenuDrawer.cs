using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>
/// The scene component through which the engine drives the developer menu: one <see cref="Updated"/>
/// per frame and one <see cref="GuiUpdated"/> per GUI event. Rectangles are GUI pixels from the top
/// left; authored as fractions of the screen until the container scales them.
/// </summary>
public sealed class DebugMenuDrawer : GuiBehaviour
{
    public event EventHandler<DebugMenuDrawer, EventArgs>? GuiUpdated;

    public event EventHandler<DebugMenuDrawer, EventArgs>? Updated;

    public Rect ButtonPosition { get; set; } = new(0f, 0.95f, 0.1f, 0.05f);

    public Rect MenuPosition { get; set; } = new(0.025f, 0.025f, 0.95f, 0.95f);

    protected override void OnGui() => GuiUpdated?.Invoke(this, EventArgs.Empty);

    protected override void Update() => Updated?.Invoke(this, EventArgs.Empty);
}
