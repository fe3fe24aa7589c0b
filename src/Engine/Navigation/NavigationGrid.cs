using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The result of one build: per cell its ground height, whether an agent may stand there and the
/// island it belongs to. Never changed once built (an update makes a new grid), so a build on a
/// worker can be swapped in whole. Queries run on the main thread.
/// </summary>
internal sealed class NavigationGrid
{
    private readonly float[] _ground;
    private readonly bool[] _walkable;
    private readonly int[] _labels;
    private NavigationPathfinder? _pathfinder;

    public NavigationGrid(NavigationHeightGrid? heights, NavigationGridLayout layout, NavigationBuildSettings settings, float[] ground, bool[] walkable, int[] labels)
    {
        Heights = heights;
        Layout = layout;
        Settings = settings;
        _ground = ground;
        _walkable = walkable;
        _labels = labels;
        foreach (bool w in walkable)
        {
            WalkableCount += w ? 1 : 0;
        }
    }

    public NavigationHeightGrid? Heights { get; }

    public NavigationGridLayout Layout { get; }

    public NavigationBuildSettings Settings { get; }

    public int WalkableCount { get; }

    public bool IsWalkable(int cell) => _walkable[cell];

    public float GroundOf(int cell) => _ground[cell];

    public int LabelOf(int cell) => _labels[cell];

    /// <summary>The ground under (x, z) as the height source shows it.</summary>
    public float GroundAt(float x, float z) => Heights?.HeightAt(x, z) ?? float.NaN;

    /// <summary>Whether an agent may step straight from one cell to a neighbouring one (diagonals need both sides free).</summary>
    public bool CanStep(int cx, int cz, int dx, int dz)
    {
        int from = cx + (Layout.CountX * cz);
        if (!Step(from, cx + dx, cz + dz))
        {
            return false;
        }

        if (dx == 0 || dz == 0)
        {
            return true;
        }

        int to = cx + dx + (Layout.CountX * (cz + dz));
        int sideA = cx + dx + (Layout.CountX * cz);
        int sideB = cx + (Layout.CountX * (cz + dz));
        return Step(from, cx + dx, cz) && Step(from, cx, cz + dz) && Step(sideA, cx + dx, cz + dz) && Step(sideB, cx + dx, cz + dz) && _walkable[to];
    }

    /// <summary>Whether the point stands over a walkable cell; gives the ground height there.</summary>
    public bool TryGetGroundHeight(Vector3 point, out float height)
    {
        if (Layout.TryCell(point.X, point.Z, out int cx, out int cz) && _walkable[cx + (Layout.CountX * cz)])
        {
            height = GroundAt(point.X, point.Z);
            return true;
        }

        height = 0f;
        return false;
    }

    /// <summary>
    /// The walkable point nearest to a point (distance in 3D, at most maxDistance), optionally
    /// only on one island (-1 for any).
    /// </summary>
    public bool TryNearest(Vector3 point, float maxDistance, int label, out int cell, out NavigationHit hit)
    {
        cell = -1;
        hit = default;
        if (!(maxDistance >= 0f) || WalkableCount == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return false;
        }

        // A point over a walkable cell is its own nearest point when the ground is within reach.
        if (Layout.TryCell(point.X, point.Z, out int ox, out int oz))
        {
            int own = ox + (Layout.CountX * oz);
            float y = GroundAt(point.X, point.Z);
            if (_walkable[own] && (label < 0 || _labels[own] == label) && MathF.Abs(point.Y - y) <= maxDistance)
            {
                cell = own;
                hit = new NavigationHit(new Vector3(point.X, y, point.Z), MathF.Abs(point.Y - y));
                return true;
            }
        }

        float reach = MathF.Min(maxDistance, (Layout.CountX + Layout.CountZ) * Layout.CellSize);
        int x0 = Math.Max(0, (int)MathF.Floor((point.X - reach - Layout.OriginX) / Layout.CellSize));
        int x1 = Math.Min(Layout.CountX - 1, (int)MathF.Floor((point.X + reach - Layout.OriginX) / Layout.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((point.Z - reach - Layout.OriginZ) / Layout.CellSize));
        int z1 = Math.Min(Layout.CountZ - 1, (int)MathF.Floor((point.Z + reach - Layout.OriginZ) / Layout.CellSize));
        float best = (maxDistance * maxDistance) + 1e-9f;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int i = cx + (Layout.CountX * cz);
                if (!_walkable[i] || (label >= 0 && _labels[i] != label))
                {
                    continue;
                }

                var q = Layout.ClampInto(cx, cz, point.X, point.Z);
                float dxz = Vector2.DistanceSquared(q, new Vector2(point.X, point.Z));
                if (dxz >= best)
                {
                    continue;
                }

                var at = new Vector3(q.X, GroundAt(q.X, q.Y), q.Y);
                float d = Vector3.DistanceSquared(at, point);
                if (d < best)
                {
                    best = d;
                    cell = i;
                    hit = new NavigationHit(at, MathF.Sqrt(d));
                }
            }
        }

        return cell >= 0;
    }

    /// <summary>The cell of an island nearest to (x, z) across the whole grid, with the point of it nearest to (x, z).</summary>
    public int NearestOnIsland(int label, float x, float z, out Vector3 at)
    {
        int cell = -1;
        float best = float.PositiveInfinity;
        at = default;
        for (int i = 0; i < _labels.Length; i++)
        {
            if (_labels[i] != label)
            {
                continue;
            }

            var q = Layout.ClampInto(i % Layout.CountX, i / Layout.CountX, x, z);
            float d = Vector2.DistanceSquared(q, new Vector2(x, z));
            if (d < best)
            {
                best = d;
                cell = i;
                at = new Vector3(q.X, GroundAt(q.X, q.Y), q.Y);
            }
        }

        return cell;
    }

    public void CalculatePath(Vector3 source, Vector3 target, NavigationPath path)
    {
        _pathfinder ??= new NavigationPathfinder(this);
        _pathfinder.Find(source, target, path);
    }

    private bool Step(int from, int x, int z)
    {
        if (x < 0 || z < 0 || x >= Layout.CountX || z >= Layout.CountZ)
        {
            return false;
        }

        int to = x + (Layout.CountX * z);
        return _walkable[to] && MathF.Abs(_ground[to] - _ground[from]) <= Settings.StepHeight;
    }
}
