namespace Fenrook.Engine;

/// <summary>
/// A component that draws with the immediate-mode GUI: while enabled on a live object the engine
/// calls <see cref="OnGui"/> once per GUI event of each frame (a layout event before every other
/// event, each input event, then a repaint). Subclasses that override OnEnable or OnDisable call
/// the base.
/// </summary>
public abstract class GuiBehaviour : Component
{
    internal GuiHandlerState GuiState { get; } = new();

    /// <summary>Makes the GUI calls; <see cref="GuiEvent.Current"/> says which event this is.</summary>
    protected abstract void OnGui();

    internal void InvokeGui() => OnGui();

    protected internal override void OnEnable() => GuiSystem.Of(SceneObject.Engine)?.Add(this);

    protected internal override void OnDisable() => GuiSystem.Of(SceneObject.Engine)?.Remove(this);
}
