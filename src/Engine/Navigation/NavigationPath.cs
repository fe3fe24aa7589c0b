using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A path over a navigation surface: its status and its corners, start first, each on the
/// ground. Straight legs between corners stay on walkable cells and near the ground. Reusable:
/// each path query refills it.
/// </summary>
public sealed class NavigationPath
{
    private readonly List<Vector3> _corners = [];

    public NavigationPathStatus Status { get; private set; }

    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The corner list's length along its legs.</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < _corners.Count; i++)
            {
                total += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return total;
        }
    }

    internal void Clear()
    {
        Status = NavigationPathStatus.None;
        _corners.Clear();
    }

    internal void Add(Vector3 corner) => _corners.Add(corner);

    internal void Finish(NavigationPathStatus status) => Status = status;
}
