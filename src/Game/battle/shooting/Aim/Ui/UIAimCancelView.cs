using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The cancel zones of a drag; shown while a drag lasts, tested at release whether shown or not.</summary>
public sealed class UIAimCancelView : Component
{
    private UIAimCancelZone[] _cancelZones = [];

    public void Author(UIAimCancelZone[] cancelZones) => _cancelZones = cancelZones ?? [];

    public bool IsHoveringAtCancel(Vector2 screenPosition)
    {
        foreach (var zone in _cancelZones)
        {
            if (zone.IsAlive() && zone.IsHovering(screenPosition))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Activates the view, so that the zones are visible during the drag.</summary>
    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake() => SceneObject.SetActive(false);
}
