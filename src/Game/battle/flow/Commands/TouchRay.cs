using Fenrook.Engine;

namespace Fenrook.Battle.Commands;

/// <summary>The touch ray of squad and slot picks: from the battle camera through the pointer, unless the pointer is over UI.</summary>
internal static class TouchRay
{
    public static bool TryCast(Camera? camera, out Collider? collider)
    {
        collider = null;

        // A press on a button or panel belongs to the UI, not to the squad behind it.
        if (Input.IsPointerOverUi || camera is null || !camera.IsAlive())
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, LayerMasks.Default, QueryTriggerInteraction.Collide))
        {
            return false;
        }

        collider = hit.Collider;
        return collider is not null;
    }
}
