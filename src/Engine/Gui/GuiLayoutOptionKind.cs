namespace Fenrook.Engine;

/// <summary>Which size constraint a <see cref="GuiLayoutOption"/> sets.</summary>
public enum GuiLayoutOptionKind
{
    Width = 0,
    Height = 1,
    MinWidth = 2,
    MaxWidth = 3,
    MinHeight = 4,
    MaxHeight = 5,
    ExpandWidth = 6,
    ExpandHeight = 7,
}
