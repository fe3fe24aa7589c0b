namespace Fenrook.Engine;

/// <summary>What the GUI keeps for one handler between its layout event and the events after it.</summary>
internal sealed class GuiHandlerState
{
    private readonly List<GuiLayoutEntry> _pool = [];
    private int _used;

    public List<GuiLayoutEntry> Flat { get; } = [];

    public List<GuiLayoutEntry> Roots { get; } = [];

    public int Cursor { get; set; }

    public int Depth { get; set; }

    public int Id { get; set; }

    public int ControlCounter { get; set; }

    public void BeginRecording()
    {
        Flat.Clear();
        Roots.Clear();
        _used = 0;
    }

    public GuiLayoutEntry NewEntry(GuiLayoutEntryKind kind, GuiStyle style, string? text)
    {
        if (_used == _pool.Count)
        {
            _pool.Add(new GuiLayoutEntry());
        }

        var entry = _pool[_used++];
        entry.Reset(kind, style, text);
        return entry;
    }

    /// <summary>The next recorded entry when it is of the expected kind; null when the calls no longer match the layout.</summary>
    public GuiLayoutEntry? Next(GuiLayoutEntryKind kind)
    {
        if (Cursor >= Flat.Count || Flat[Cursor].Kind != kind)
        {
            return null;
        }

        return Flat[Cursor++];
    }
}
