using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>A screen rectangle in which releasing the drag cancels the aim.</summary>
public sealed class UIAimCancelZone : Component
{
    private RectTransform? _rectTransform;
    private Canvas? _canvas;

    public void Author(RectTransform rectTransform, Canvas? canvas)
    {
        _rectTransform = rectTransform;
        _canvas = canvas;
    }

    /// <summary>Whether the point lies in the rectangle, seen through the canvas's camera (none for an overlay).</summary>
    public bool IsHovering(Vector2 screenPosition)
    {
        if (!_rectTransform.IsAlive())
        {
            return false;
        }

        var camera = _canvas.IsAlive() ? _canvas.EventCamera : null;
        return _rectTransform.ContainsScreenPoint(screenPosition, camera);
    }
}
