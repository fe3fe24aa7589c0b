namespace Fenrook.Engine.Tests.Gui;

/// <summary>A GUI handler that runs a test's drawing code for every event and keeps the events it saw.</summary>
internal sealed class GuiProbe : GuiBehaviour
{
    public Action Draw { get; set; } = () => { };

    public List<GuiEventType> Events { get; } = [];

    protected override void OnGui()
    {
        Events.Add(GuiEvent.Current.Type);
        Draw();
    }
}
