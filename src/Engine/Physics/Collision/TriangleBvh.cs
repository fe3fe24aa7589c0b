/*
 * Keeps a mesh's triangles in a tree of boxes, so that box queries and rays test only the
 * triangles near them. Build fills the arrays: _order is rearranged until each leaf owns one run
 * of it, edges are paired in _neighbors, and _activeEdges is worked out from those pairs. Query
 * and Raycast walk down from node 0. After vertices move, UpdateVertices repairs the affected
 * leaves and their ancestors, while Refit redoes every box; both keep the tree's structure. The
 * dirty marks are clear between calls.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A bounding volume hierarchy over the triangles of a mesh collider. Built top down by splitting
/// the centroid bounds at their middle; children always follow their parent in the node array,
/// so a refit after moved vertices is one backward pass.
/// </summary>
internal sealed class TriangleBvh
{
    /// <summary>
    /// A run this short is not split further. A leaf can hold more when Build's stack is nearly
    /// full.
    /// </summary>
    private const int LeafSize = 4;

    private Node[] _nodes = [];
    /// <summary>
    /// Nodes in use; the array may be longer. Zero means an empty mesh, for which the queries find
    /// nothing.
    /// </summary>
    private int _nodeCount;
    /// <summary>
    /// Triangle numbers as rearranged by Partition. Only this array is reordered, so a triangle
    /// keeps its number from the index array.
    /// </summary>
    private int[] _order = [];
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    /// <summary>
    /// One entry per triangle edge: the paired edge as triangle * 3 + edge, or -1 without a pair.
    /// An entry of 7 means edge 1 of triangle 2.
    /// </summary>
    private int[] _neighbors = [];
    private byte[] _activeEdges = [];

    // For updates in place: each node's parent, each triangle's leaf, the triangles around each
    // vertex (compressed rows) and the scratch marks, all sized when the tree is built.
    private int[] _parents = [];
    private int[] _leafOf = [];
    /// <summary>
    /// The row of vertex v runs from entry v up to, but not including, entry v + 1.
    /// </summary>
    private int[] _vertexTriangleStart = [];
    private int[] _vertexTriangles = [];
    private bool[] _nodeDirty = [];
    private bool[] _triangleDirty = [];
    /// <summary>
    /// The triangles touched by the current update. The marks admit each one once, so one slot per
    /// triangle is enough.
    /// </summary>
    private int[] _dirtyTriangles = [];

    public int NodeCount => _nodeCount;

    public Vector3[] Vertices => _vertices;

    public int[] Indices => _indices;

    public int TriangleCount => _indices.Length / 3;

    public Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : Vector3.Zero;

    public Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : Vector3.Zero;

    /// <summary>Takes the (already scaled) vertices and the indices and builds the tree.</summary>
    public void Build(Vector3[] vertices, int[] indices)
    {
        // The arrays are kept, not copied, and UpdateVertices later writes into this vertex array.
        _vertices = vertices;
        _indices = indices;
        int count = indices.Length / 3;
        _order = new int[count];
        var centroids = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            _order[i] = i;
            GetTriangle(i, out var a, out var b, out var c);
            centroids[i] = (a + b + c) / 3f;
        }

        // The edge flags are worked out from the neighbour pairs, so the pairs come first.
        FindNeighbors();
        UpdateActiveEdges();
        // An estimate from full leaves: 10 triangles fill 3 leaves, which gives 2 * 3 + 1 = 7
        // nodes. Middle splits can leave leaves part full, so AllocateNode grows the array when it
        // runs out.
        _nodes = new Node[Math.Max(1, (2 * ((count + LeafSize - 1) / LeafSize)) + 1)];
        _nodeCount = 0;
        _parents = new int[_nodes.Length];
        // Comes before the early return, so that UpdateVertices finds its rows even for a mesh
        // without triangles.
        BuildVertexTriangles();
        if (count == 0)
        {
            _leafOf = [];
            _nodeDirty = [];
            return;
        }

        Span<(int Node, int First, int Count)> stack = stackalloc (int, int, int)[96];
        int top = 0;
        int root = AllocateNode();
        stack[top++] = (root, 0, count);
        while (top > 0)
        {
            var (node, first, n) = stack[--top];
            ComputeBounds(first, n, out var min, out var max);
            _nodes[node].Min = min;
            _nodes[node].Max = max;
            // A split pushes two entries, so when the stack is nearly full the run becomes a leaf
            // whatever its length.
            if (n <= LeafSize || top >= stack.Length - 2)
            {
                _nodes[node].First = first;
                _nodes[node].Count = n;
                continue;
            }

            int split = Partition(centroids, first, n);
            // The two are allocated back to back because only the left index is stored and the
            // right is found at First + 1. Nodes are addressed by index here, not held by ref,
            // since an allocation may replace the array.
            int left = AllocateNode();
            int right = AllocateNode();
            _parents[left] = node;
            _parents[right] = node;
            _nodes[node].First = left;
            _nodes[node].Count = 0;

            // The right child is visited later but was allocated after the left: both follow the parent.
            stack[top++] = (right, split, first + n - split);
            stack[top++] = (left, first, split - first);
        }

        // The root has no parent; -1 ends the upward walk in UpdateVertices.
        _parents[root] = -1;
        _nodeDirty = new bool[_nodeCount];
        _leafOf = new int[count];
        for (int i = 0; i < _nodeCount; i++)
        {
            if (_nodes[i].Count > 0)
            {
                for (int k = 0; k < _nodes[i].Count; k++)
                {
                    _leafOf[_order[_nodes[i].First + k]] = i;
                }
            }
        }
    }

    /// <summary>
    /// Moves the vertices in place (same triangles) and refits only the boxes and edge flags of
    /// the triangles around the vertices that moved. Allocates nothing. Returns false when no
    /// vertex moved; otherwise the box (in the collider's frame) that the moved vertices swept.
    /// </summary>
    public bool UpdateVertices(ReadOnlySpan<Vector3> vertices, Vector3 scale, out Vector3 changedMin, out Vector3 changedMax)
    {
        // Checked before anything is written, so a wrong length leaves the collider unchanged.
        if (vertices.Length != _vertices.Length)
        {
            throw new ArgumentException($"The collider has {_vertices.Length} vertices, not {vertices.Length}.", nameof(vertices));
        }

        changedMin = new Vector3(float.MaxValue);
        changedMax = new Vector3(float.MinValue);
        int dirtyCount = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            // The input is unscaled while the stored vertices include the scale, so it is applied
            // before comparing.
            var v = vertices[i] * scale;
            var old = _vertices[i];
            if (v == old)
            {
                continue;
            }

            // Old and new positions both count: a vertex moved from y = 0 to y = 2 stretches the
            // box over 0 to 2.
            changedMin = Vector3.Min(changedMin, Vector3.Min(v, old));
            changedMax = Vector3.Max(changedMax, Vector3.Max(v, old));
            _vertices[i] = v;
            for (int k = _vertexTriangleStart[i]; k < _vertexTriangleStart[i + 1]; k++)
            {
                int t = _vertexTriangles[k];
                if (!_triangleDirty[t])
                {
                    _triangleDirty[t] = true;
                    _dirtyTriangles[dirtyCount++] = t;
                }
            }
        }

        // This counts triangles: a moved vertex that no triangle uses is stored, but does not
        // alone make the result true. If nothing moved, the box is still inverted, with min above
        // max.
        if (dirtyCount == 0)
        {
            return false;
        }

        // Starts only once all vertices are in place, since an edge flag reads the corners of both
        // the triangle and its neighbour.
        for (int d = 0; d < dirtyCount; d++)
        {
            int t = _dirtyTriangles[d];

            // A neighbour's flag on the shared edge depends on this triangle's shape too.
            UpdateActiveEdges(t);
            for (int e = 0; e < 3; e++)
            {
                int other = _neighbors[(t * 3) + e];
                // A dirty neighbour gets its own turn in this loop. A clean one beside two dirty
                // triangles is done twice, with the same result.
                if (other >= 0 && !_triangleDirty[other / 3])
                {
                    UpdateActiveEdges(other / 3);
                }
            }

            // Marks the path to the root. It can stop at a marked node, because whoever marked
            // that node also marked everything above it.
            for (int node = _leafOf[t]; node >= 0 && !_nodeDirty[node]; node = _parents[node])
            {
                _nodeDirty[node] = true;
            }
        }

        // Children follow their parents, so one backward pass sees every child before its parent.
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            if (!_nodeDirty[i])
            {
                continue;
            }

            _nodeDirty[i] = false;
            RefitNode(ref _nodes[i]);
        }

        // Resets only the marks that were set. A mark left behind would keep its triangle off the
        // list in the next update.
        for (int d = 0; d < dirtyCount; d++)
        {
            _triangleDirty[_dirtyTriangles[d]] = false;
        }

        return true;
    }

    /// <summary>Recomputes every box after the vertices moved (same triangles).</summary>
    public void Refit()
    {
        // Works from the current contents of the vertex array and needs no dirty marks.
        UpdateActiveEdges();
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            RefitNode(ref _nodes[i]);
        }
    }

    /// <summary>
    /// The triangle number must lie between 0 and TriangleCount - 1.
    /// </summary>
    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int i = triangle * 3;
        a = _vertices[_indices[i]];
        b = _vertices[_indices[i + 1]];
        c = _vertices[_indices[i + 2]];
    }

    /// <summary>
    /// Bit e is set when edge e (from corner e to corner e + 1) is a real edge: on the border, or
    /// where the surface bends outwards. Contacts on the other edges use the face normal, so that
    /// a body rolling over a smooth surface does not feel the seams between its triangles.
    /// </summary>
    public int ActiveEdges(int triangle) => _activeEdges[triangle];

    /// <summary>Appends the triangles whose boxes overlap the box, in tree order.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> results)
    {
        if (_nodeCount == 0)
        {
            return;
        }

        // Children are pushed right first, then left, as in Build, so the walk never needs more
        // entries than Build's stack of 96 allowed.
        Span<int> stack = stackalloc int[128];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref _nodes[stack[--top]];
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = 0; i < node.Count; i++)
                {
                    int tri = _order[node.First + i];
                    GetTriangle(tri, out var a, out var b, out var c);
                    var tmin = Vector3.Min(a, Vector3.Min(b, c));
                    var tmax = Vector3.Max(a, Vector3.Max(b, c));
                    // The leaf's box covers its whole run, so each triangle is also tested by its
                    // own box. Touching counts as overlap, and the triangle itself may still miss
                    // the query box.
                    if (tmin.X <= max.X && tmax.X >= min.X && tmin.Y <= max.Y && tmax.Y >= min.Y && tmin.Z <= max.Z && tmax.Z >= min.Z)
                    {
                        results.Add(tri);
                    }
                }
            }
            else
            {
                stack[top++] = node.First + 1;
                stack[top++] = node.First;
            }
        }
    }

    /// <summary>The nearest two-sided triangle hit along the ray within maxDistance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out int triangle)
    {
        // Doubles as the search limit: each nearer hit lowers it, and boxes that begin beyond it
        // are skipped. On a miss it stays at maxDistance.
        distance = maxDistance;
        triangle = -1;
        if (_nodeCount == 0)
        {
            return false;
        }

        var inv = new Vector3(SafeInverse(direction.X), SafeInverse(direction.Y), SafeInverse(direction.Z));
        Span<int> stack = stackalloc int[128];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref _nodes[stack[--top]];
            if (!RayHitsBox(origin, inv, node.Min, node.Max, distance))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = 0; i < node.Count; i++)
                {
                    int tri = _order[node.First + i];
                    GetTriangle(tri, out var a, out var b, out var c);
                    // Equal distances go to the lowest triangle number, so a tie on a shared edge
                    // does not depend on tree order. The test for triangle < 0 admits a first hit
                    // at exactly maxDistance.
                    if (ShapeRaycast.Triangle(origin, direction, a, b, c, out float t) && (t < distance || (t == distance && (triangle < 0 || tri < triangle))))
                    {
                        distance = t;
                        triangle = tri;
                    }
                }
            }
            else
            {
                stack[top++] = node.First + 1;
                stack[top++] = node.First;
            }
        }

        return triangle >= 0;
    }

    private void FindNeighbors()
    {
        int count = TriangleCount;
        _neighbors = new int[count * 3];
        _activeEdges = new byte[count];
        Array.Fill(_neighbors, -1);
        var open = new Dictionary<(int, int), int>(count * 2);
        for (int t = 0; t < count; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                int a = _indices[(t * 3) + e];
                int b = _indices[(t * 3) + ((e + 1) % 3)];
                // The smaller index goes first, so an edge walked as 5 to 2 by one triangle and 2
                // to 5 by the other gives the same key.
                var key = a < b ? (a, b) : (b, a);
                // The second triangle on an edge completes the pair and removes the key. A third
                // opens it again and stays unpaired unless a fourth follows.
                if (open.Remove(key, out int other))
                {
                    _neighbors[(t * 3) + e] = other;
                    int ot = other / 3, oe = other % 3;
                    _neighbors[(ot * 3) + oe] = (t * 3) + e;
                }
                else
                {
                    open[key] = (t * 3) + e;
                }
            }
        }
    }

    private void UpdateActiveEdges()
    {
        int count = TriangleCount;
        for (int t = 0; t < count; t++)
        {
            UpdateActiveEdges(t);
        }
    }

    private void BuildVertexTriangles()
    {
        int count = TriangleCount;
        _vertexTriangleStart = new int[_vertices.Length + 1];
        foreach (int index in _indices)
        {
            // Counts are stored one slot ahead, so the running sum below turns them into row
            // starts: counts of 2, 1 and 3 become 0, 2, 3, 6.
            _vertexTriangleStart[index + 1]++;
        }

        for (int i = 0; i < _vertices.Length; i++)
        {
            _vertexTriangleStart[i + 1] += _vertexTriangleStart[i];
        }

        _vertexTriangles = new int[_indices.Length];
        var fill = new int[_vertices.Length];
        for (int i = 0; i < _indices.Length; i++)
        {
            int v = _indices[i];
            // fill counts how much of each vertex's row is already written.
            _vertexTriangles[_vertexTriangleStart[v] + fill[v]++] = i / 3;
        }

        _triangleDirty = new bool[count];
        _dirtyTriangles = new int[count];
    }

    private void RefitNode(ref Node node)
    {
        if (node.Count > 0)
        {
            ComputeBounds(node.First, node.Count, out node.Min, out node.Max);
        }
        else
        {
            // Reads the children's boxes as they are, so both must be refitted before their
            // parent.
            ref var l = ref _nodes[node.First];
            ref var r = ref _nodes[node.First + 1];
            node.Min = Vector3.Min(l.Min, r.Min);
            node.Max = Vector3.Max(l.Max, r.Max);
        }
    }

    private void UpdateActiveEdges(int t)
    {
        GetTriangle(t, out var a, out var b, out var c);
        // A triangle without area gets a zero normal here, which makes below 0, so only its
        // unpaired edges are flagged.
        var n = ShapeRaycast.SafeNormalize(Vector3.Cross(b - a, c - a), Vector3.Zero);
        int flags = 0;
        for (int e = 0; e < 3; e++)
        {
            int other = _neighbors[(t * 3) + e];
            if (other < 0)
            {
                flags |= 1 << e;
                continue;
            }

            int ot = other / 3;
            GetTriangle(ot, out var oa, out var ob, out var oc);
            var on = ShapeRaycast.SafeNormalize(Vector3.Cross(ob - oa, oc - oa), Vector3.Zero);
            // The paired edge joins two corners, and the one two steps on from its start is
            // opposite. For other = 7 that is triangle 2, edge 1, corner (1 + 2) % 3 = 0, so entry
            // 6 of the indices.
            int far = _indices[(ot * 3) + ((other % 3) + 2) % 3];

            // Convex when the neighbour's far corner lies below this face; flat within about 3°.
            float below = Vector3.Dot(_vertices[far] - a, n);
            // The absolute value lets a neighbour wound the other way still count as flat.
            bool bent = MathF.Abs(Vector3.Dot(n, on)) < 0.9986f;
            if (bent && below < 0f)
            {
                flags |= 1 << e;
            }
        }

        _activeEdges[t] = (byte)flags;
    }

    /// <summary>
    /// Infinity tells RayHitsBox that the ray is parallel to an axis. Multiplying by it would give
    /// NaN for an origin exactly on a face.
    /// </summary>
    internal static float SafeInverse(float v) => v == 0f ? float.PositiveInfinity : 1f / v;

    /// <summary>
    /// Intersects the ray's ranges between each pair of faces, within 0 to maxDistance. Starting at
    /// 0 accepts a box around the origin, and touching counts, so Raycast still visits boxes that
    /// may hold a tie.
    /// </summary>
    internal static bool RayHitsBox(Vector3 origin, Vector3 inv, Vector3 min, Vector3 max, float maxDistance)
    {
        float tmin = 0f, tmax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], id = inv[axis];
            float lo = min[axis], hi = max[axis];
            if (float.IsInfinity(id))
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) * id;
            float t2 = (hi - o) * id;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns the index of a cleared node. Both arrays grow together, because _parents is indexed
    /// by node.
    /// </summary>
    private int AllocateNode()
    {
        if (_nodeCount == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
            Array.Resize(ref _parents, _nodes.Length);
        }

        _nodes[_nodeCount] = default;
        return _nodeCount++;
    }

    /// <summary>
    /// Takes a run of _order, not triangle numbers. An empty run would give an inverted box.
    /// </summary>
    private void ComputeBounds(int first, int count, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            GetTriangle(_order[i], out var a, out var b, out var c);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
    }

    /// <summary>
    /// Reorders the run in place and returns where its right part starts. Centroids at 0, 1, 2 and
    /// 9 on the longest axis have their middle at 4.5, so three go left and one right.
    /// </summary>
    private int Partition(Vector3[] centroids, int first, int count)
    {
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            var c = centroids[_order[i]];
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }

        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float mid = (cmin[axis] + cmax[axis]) * 0.5f;
        int lo = first, hi = first + count - 1;
        while (lo <= hi)
        {
            // Entries before lo are below the middle and those after hi are not. After a swap lo
            // stays put, because the entry brought in has not been tested yet.
            if (centroids[_order[lo]][axis] < mid)
            {
                lo++;
            }
            else
            {
                (_order[lo], _order[hi]) = (_order[hi], _order[lo]);
                hi--;
            }
        }

        // All centroids on one side (coincident triangles): split the run in half.
        if (lo == first || lo == first + count)
        {
            // Build passes more than LeafSize triangles, so both halves are non-empty and the
            // splitting always moves on.
            lo = first + (count / 2);
        }

        return lo;
    }

    /// <summary>
    /// Bounds are in the same scaled frame as the stored vertices.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        // Leaf: first index into the order array; inner node: index of the left child (right is next).
        public int First;
        /// <summary>
        /// The number of triangles in a leaf; 0 marks an inner node, which is how the walks tell
        /// the two apart.
        /// </summary>
        public int Count;
    }
}
