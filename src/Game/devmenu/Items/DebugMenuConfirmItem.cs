/*
 * Puts a confirmation step between the button of DebugMenuItem and its action. The inherited Draw
 * turns a press or the shortcut into OnAction, which here just toggles the prompt; the action
 * itself runs from the "Confirm" button.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>A button that asks first: a press shows "Cancel" and "Confirm", and only "Confirm" runs the action.</summary>
public class DebugMenuConfirmItem : DebugMenuItem
{
    private static readonly GuiLayoutOption[] CancelLayout = [GuiLayout.ExpandWidth(true)];
    private static readonly GuiLayoutOption[] ConfirmLayout = [GuiLayout.MaxWidth(70f)];

    private bool _isConfirmationState;

    public DebugMenuConfirmItem(string label, Action? onAction = null, Func<string>? labelGetter = null, GuiLayoutOption? layout = null, Key? shortcut = null, Func<bool>? enabledCallback = null, Func<Color>? enabledColorGetter = null)
        : base(label, onAction, labelGetter, layout, shortcut, enabledCallback, enabledColorGetter)
    {
    }

    public bool IsConfirmationState => _isConfirmationState;

    public override void Draw(float height)
    {
        base.Draw(height);
        // Tested after the base drawing, so a press shows the prompt in the same call. A disabled
        // item hides the prompt but keeps its state.
        if (!IsEnabled() || !_isConfirmationState)
        {
            return;
        }

        var saved = Gui.Color;
        GuiLayout.BeginHorizontal();
        Gui.Color = new Color(0f, 1f, 0f, 1f);
        if (GuiLayout.Button("Cancel", CancelLayout))
        {
            _isConfirmationState = false;
        }

        Gui.Color = new Color(1f, 0f, 0f, 1f);
        if (GuiLayout.Button("Confirm", ConfirmLayout))
        {
            // Cleared before the action runs, so the prompt is already closed if the action
            // throws.
            _isConfirmationState = false;
            Action?.Invoke();
        }

        GuiLayout.EndHorizontal();
        Gui.Color = saved;
    }

    public override void OnAction() => _isConfirmationState = !_isConfirmationState;
}
