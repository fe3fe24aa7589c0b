using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Queries over every enabled navigation surface of the running engine.</summary>
public static class Navigation
{
    /// <summary>The walkable point nearest to point within maxDistance, over all surfaces.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavigationHit hit)
    {
        hit = default;
        bool found = false;
        foreach (var surface in NavigationSystem.Current.Surfaces)
        {
            if (surface.SamplePosition(point, maxDistance, areaMask, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }

        return found;
    }

    /// <summary>A path on the first surface that has the source on it; false (status None) when none has.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavigationPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        foreach (var surface in NavigationSystem.Current.Surfaces)
        {
            if (surface.CalculatePath(source, target, areaMask, path))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The ground height under a point that stands over a walkable surface.</summary>
    public static bool TryGetGroundHeight(Vector3 point, out float height)
    {
        foreach (var surface in NavigationSystem.Current.Surfaces)
        {
            if (surface.TryGetGroundHeight(point, out height))
            {
                return true;
            }
        }

        height = 0f;
        return false;
    }
}
