using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Rectangles where the pointer belongs to the GUI. Handlers claim them in their repaint; early in
/// the next frame, right after the UI has routed the pointer, a pointer over a claim, or a press
/// that began on one and is held or released this frame, counts for <see cref="InputSystem.IsPointerOverUi"/>.
/// </summary>
public sealed partial class GuiSystem
{
    private readonly List<Rect> _pointerClaims = [];
    private bool _pressBeganOnClaim;

    /// <summary>Claims drawn in the last repaint, in screen pixels from the top left.</summary>
    public IReadOnlyList<Rect> PointerClaims => _pointerClaims;

    internal void ClaimPointer(Rect rect)
    {
        if (!IsRepaint)
        {
            return;
        }

        var (min, max) = ToQuad(rect).Bounds();
        _pointerClaims.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>Whether a screen point (origin bottom left) lies on a claim of the last repaint.</summary>
    public bool IsClaimed(Vector2 screenPoint)
    {
        var p = ToGuiSpace(screenPoint);
        foreach (var claim in _pointerClaims)
        {
            if (RectTransform.Contains(claim, p))
            {
                return true;
            }
        }

        return false;
    }

    private void RoutePointerClaims()
    {
        var input = InputSystem.For(Engine);
        bool pressed = input.PointerPressed;
        bool held = input.PointerHeld;
        bool hit = _pointerClaims.Count > 0 && IsClaimed(input.PointerPosition);
        if (pressed)
        {
            _pressBeganOnClaim = hit;
        }

        bool over = hit || (_pressBeganOnClaim && (held || input.PointerReleased));
        if (!held && !pressed)
        {
            _pressBeganOnClaim = false;
        }

        if (over)
        {
            input.SetPointerOverUi(true);
        }
    }
}
