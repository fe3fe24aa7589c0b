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

    internal void Clear()
    {
        Status = NavigationPathStatus.None;
        _corners.Clear();
    }

    internal void Add(Vector3 corner) => _corners.Add(corner);

    internal void Finish(NavigationPathStatus status) => Status = status;
}
