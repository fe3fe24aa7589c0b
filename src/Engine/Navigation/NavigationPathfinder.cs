using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A* over the cells of one grid (eight neighbours, octile distance), then the cell path pulled
/// tight into corners by line of sight. Its working arrays live as long as the grid, so a path
/// query allocates nothing once warm. Main thread only.
/// </summary>
internal sealed class NavigationPathfinder
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly NavigationGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = [];
    private readonly List<Vector3> _points = [];
    private int _generation;

    public NavigationPathfinder(NavigationGrid grid)
    {
        _grid = grid;
        int count = grid.Layout.Count;
        _cost = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
    }

    /// <summary>How far a path's start (and a reachable target) may lie from the walkable cells.</summary>
    public float SnapDistance => MathF.Max(_grid.Settings.AgentHeight, MathF.Max(2f * _grid.Settings.AgentRadius, 4f * _grid.Layout.CellSize));

    public void Find(Vector3 source, Vector3 target, NavigationPath path)
    {
        path.Clear();
        if (!_grid.TryNearest(source, SnapDistance, -1, out int startCell, out var start))
        {
            return;
        }

        int island = _grid.LabelOf(startCell);
        var status = NavigationPathStatus.Complete;
        Vector3 end;
        // The target counts as reached only when its own nearest point lies on the start's island.
        if (_grid.TryNearest(target, SnapDistance, -1, out int goalCell, out var goal) && _grid.LabelOf(goalCell) == island)
        {
            end = goal.Position;
        }
        else
        {
            status = NavigationPathStatus.Partial;
            goalCell = _grid.NearestOnIsland(island, target.X, target.Z, out end);
        }

        Search(startCell, goalCell);
        _points.Clear();
        _points.Add(start.Position);
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            var c = _grid.Layout.Centre(_cells[i]);
            _points.Add(new Vector3(c.X, _grid.GroundAt(c.X, c.Y), c.Y));
        }

        _points.Add(end);
        Smooth(path);
        path.Finish(status);
    }

    /// <summary>Fills the cell path from start to goal; both lie on one island, so a path exists.</summary>
    private void Search(int start, int goal)
    {
        var layout = _grid.Layout;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }

        int gen = _generation;
        int goalX = goal % layout.CountX;
        int goalZ = goal / layout.CountX;
        _open.Clear();
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        _open.Enqueue(start, 0f);
        while (_open.TryDequeue(out int current, out _))
        {
            if (_closed[current] == gen)
            {
                continue;
            }

            _closed[current] = gen;
            if (current == goal)
            {
                break;
            }

            int cx = current % layout.CountX;
            int cz = current / layout.CountX;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !_grid.CanStep(cx, cz, dx, dz))
                    {
                        continue;
                    }

                    int next = cx + dx + (layout.CountX * (cz + dz));
                    if (_closed[next] == gen)
                    {
                        continue;
                    }

                    float cost = _cost[current] + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                    if (_seen[next] == gen && cost >= _cost[next])
                    {
                        continue;
                    }

                    _seen[next] = gen;
                    _cost[next] = cost;
                    _parent[next] = current;
                    float h = Octile(Math.Abs(cx + dx - goalX), Math.Abs(cz + dz - goalZ));

                    // A hair of extra weight on the estimate breaks ties toward the goal.
                    _open.Enqueue(next, cost + (h * 1.001f));
                }
            }
        }

        _cells.Clear();
        for (int c = goal; c >= 0; c = c == start ? -1 : _parent[c])
        {
            _cells.Add(c);
        }

        _cells.Reverse();
    }

    private static float Octile(int dx, int dz) => Math.Max(dx, dz) + ((Sqrt2 - 1f) * Math.Min(dx, dz));

    /// <summary>From each corner, jumps to the farthest point of the cell path still in plain sight.</summary>
    private void Smooth(NavigationPath path)
    {
        int last = _points.Count - 1;
        path.Add(_points[0]);
        int anchor = 0;
        while (anchor < last)
        {
            int next = Visible(anchor, last) ? last : Farthest(anchor, last);
            path.Add(_points[next]);
            anchor = next;
        }
    }

    private int Farthest(int anchor, int last)
    {
        int lo = anchor + 1;
        int hi = last;
        int step = 1;
        while (lo + step < last)
        {
            if (!Visible(anchor, lo + step))
            {
                hi = lo + step;
                break;
            }

            lo += step;
            step *= 2;
        }

        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Visible(anchor, mid))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private bool Visible(int from, int to) => NavigationLineOfSight.Clear(_grid, _points[from], _points[to]);
}
