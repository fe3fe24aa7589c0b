/*
 * Tells the solver how to size, stack and place an entry.
 */
namespace Fenrook.Engine;

internal enum GuiLayoutEntryKind
{
    Control = 0,
    Vertical = 1,
    Horizontal = 2,
    Scroll = 3,
    Area = 4,
}
