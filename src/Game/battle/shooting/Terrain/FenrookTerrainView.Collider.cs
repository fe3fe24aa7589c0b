using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Terrain;

public sealed partial class FenrookTerrainView
{
    private const int ColliderJobBatchSize = 64;

    private float[] _colliderHeights = [];
    private Vector3[] _colliderBasePositions = [];
    private Vector3[] _colliderDeformedPositions = [];
    private JobHandle _meshHandle;
    private bool _meshJobScheduled;
    private HeightsToVerticesJob _job;
    private Action<int>? _executeJob;

    /// <summary>
    /// True from a queued height edit, or a scheduled collider job, until the collider has taken
    /// the new heights: whoever waits for it sees every crater queued so far.
    /// </summary>
    public bool MeshJobScheduled => _meshJobScheduled || _pendingDeforms.Count > 0 || _pendingPaints.Count > 0;

    /// <summary>The normalised collider heights (read-only view, main thread).</summary>
    public ReadOnlySpan<float> ColliderHeights => _colliderHeights;

    /// <summary>Sets the collider resolution (each side at least 2) and initialises the terrain again, keeping its heights and paint.</summary>
    public void RebuildColliderByResolution(GridResolution resolution)
    {
        var next = resolution.AtLeastTwo();
        if ((long)next.X * next.Y > Mesh.MaxVertexCount)
        {
            ConsoleLog.Error($"{LogPrefix}A collider of {next.X} × {next.Y} has more than {Mesh.MaxVertexCount} vertices; the collider is kept as it is.");
            return;
        }

        _colliderResolution = next;
        Initialize();
    }

    /// <summary>Completes a scheduled job and clears the flag without applying its result.</summary>
    public void CompleteMeshJob() => CompleteScheduledJob();

    /// <summary>The local height of the collider surface at a world point (bilinear between collider points), clamped to the rectangle.</summary>
    public float GetColliderHeight(Vector3 worldPosition)
    {
        var p = Transform.InverseTransformPoint(worldPosition);
        var grid = _colliderResolution;
        if (_colliderHeights.Length != grid.Count)
        {
            return LocalHeight(0.5f);
        }

        float x = Math.Clamp((p.X / _size.X) + 0.5f, 0f, 1f) * (grid.X - 1);
        float y = Math.Clamp((p.Z / _size.Y) + 0.5f, 0f, 1f) * (grid.Y - 1);
        return LocalHeight(Bilinear(_colliderHeights, grid, x, y));
    }

    /// <summary>The collider's heights in world space, for the navigation surface (copied on the main thread).</summary>
    public NavigationHeightGrid CopyNavigationHeights()
    {
        var grid = _colliderResolution;
        var origin = Transform.Position + new Vector3(-_size.X / 2f, 0f, -_size.Y / 2f);
        var heights = new float[grid.Count];
        for (int i = 0; i < heights.Length && i < _colliderHeights.Length; i++)
        {
            heights[i] = LocalHeight(_colliderHeights[i]);
        }

        return new NavigationHeightGrid(origin, _size, grid.X, grid.Y, heights);
    }

    private static float Bilinear(float[] values, GridResolution grid, float x, float y)
    {
        int x0 = Math.Clamp((int)MathF.Floor(x), 0, grid.X - 1), x1 = Math.Clamp(x0 + 1, 0, grid.X - 1);
        int y0 = Math.Clamp((int)MathF.Floor(y), 0, grid.Y - 1), y1 = Math.Clamp(y0 + 1, 0, grid.Y - 1);
        float fx = x - x0, fy = y - y0;
        float a = values[x0 + (grid.X * y0)] + ((values[x1 + (grid.X * y0)] - values[x0 + (grid.X * y0)]) * fx);
        float b = values[x0 + (grid.X * y1)] + ((values[x1 + (grid.X * y1)] - values[x0 + (grid.X * y1)]) * fx);
        return a + ((b - a) * fy);
    }

    private void AllocateColliderGrids()
    {
        CompleteScheduledJob();
        int count = _colliderResolution.Count;
        _colliderHeights = new float[count];
        _colliderBasePositions = new Vector3[count];
        _colliderDeformedPositions = new Vector3[count];
    }

    private void ReleaseColliderGrids()
    {
        CompleteScheduledJob();
        _colliderHeights = [];
        _colliderBasePositions = [];
        _colliderDeformedPositions = [];
        _job = default;
    }

    /// <summary>
    /// The one write path of the collider heights: a scheduled job reads them, so it is
    /// completed first.
    /// </summary>
    private void DownsampleToColliderHeights()
    {
        CompleteScheduledJob();
        var c = _colliderResolution;
        var n = _heightTextureResolution;
        if (_colliderHeights.Length != c.Count || _visualHeights.Length != n.Count)
        {
            return;
        }

        for (int j = 0; j < c.Y; j++)
        {
            float y = (float)j / (c.Y - 1) * (n.Y - 1);
            for (int k = 0; k < c.X; k++)
            {
                float x = (float)k / (c.X - 1) * (n.X - 1);
                _colliderHeights[k + (c.X * j)] = Bilinear(_visualHeights, n, x, y);
            }
        }
    }

    private Mesh BuildColliderMesh()
    {
        var grid = _colliderResolution;
        var vertices = new Vector3[grid.Count];
        var uv = new Vector2[grid.Count];
        for (int j = 0; j < grid.Y; j++)
        {
            for (int k = 0; k < grid.X; k++)
            {
                int i = k + (grid.X * j);
                var flat = GridPoint(k, j, grid);
                _colliderBasePositions[i] = flat;
                vertices[i] = flat with { Y = LocalHeight(_colliderHeights[i]) };
                _colliderDeformedPositions[i] = vertices[i];
                uv[i] = new Vector2((float)k / (grid.X - 1), (float)j / (grid.Y - 1));
            }
        }

        var mesh = new Mesh("Terrain collider") { IndexFormat = IndexFormat.UInt32 };
        mesh.Set(vertices, GridTriangles(grid), uv: uv);
        mesh.RecalculateNormals();
        return mesh;
    }

    private void ScheduleMeshUpdate()
    {
        CompleteScheduledJob();
        _job = new HeightsToVerticesJob(_colliderHeights, _colliderBasePositions, _colliderDeformedPositions, _heightRange);
        _executeJob ??= i => _job.Execute(i);
        _meshHandle = Jobs.ParallelFor(_colliderHeights.Length, ColliderJobBatchSize, _executeJob);
        _meshJobScheduled = true;
    }

    private void CompleteScheduledJob()
    {
        if (_meshJobScheduled)
        {
            _meshHandle.Complete();
            _meshHandle = default;
            _meshJobScheduled = false;
        }
    }

    // Once a frame, after the edits: the job's vertices go to the collider in this frame, waiting
    // for its last batch if need be. Waiting only while the job happened to be unfinished made the
    // frame a crater lands in depend on the machine's speed, so a seeded battle did not replay.
    private void CheckMeshJob()
    {
        if (_meshJobScheduled)
        {
            CompleteAndApplyMeshJob();
        }
    }

    private void CompleteAndApplyMeshJob()
    {
        if (!_meshJobScheduled)
        {
            return;
        }

        CompleteScheduledJob();
        if (_colliderMesh is null || _colliderMesh.VertexCount != _colliderDeformedPositions.Length)
        {
            return;
        }

        // The collider mesh is never drawn: its vertices and box follow, and the collision data is
        // refitted in place where the heights moved (normals stay as built).
        _colliderMesh.SetVertices(_colliderDeformedPositions);
        if (_meshCollider.IsAlive() && _meshCollider.SharedMesh == _colliderMesh)
        {
            _meshCollider.UpdateVertices(_colliderDeformedPositions);
        }
    }
}
