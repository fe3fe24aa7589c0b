/*
 * Keeps a terrain's heights and splat weights in flat arrays and builds the meshes, material and
 * components that show them and collide with them. OnEnable runs Initialize, which corrects the
 * sizes, allocates the grids, builds the meshes and then loads and replaces the textures, in that
 * order. LateUpdate applies the queued edits once a frame, and OnDisable releases what was built.
 * Height point (k, j) sits at index k + X * j, stored from 0 to 1 and turned into local units
 * through the height range. A collider job may outlive a frame, so code that replaces its arrays
 * or meshes completes it first.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Terrain;

/// <summary>
/// The battlefield's deformable heightfield. Heights and splat weights live in grids; a flat grid
/// mesh shows them through the terrain material (height and control textures), and a coarser
/// collider mesh follows them through a job. Other code changes it only through queued edits,
/// applied once a frame in the late update.
/// </summary>
public sealed partial class FenrookTerrainView : Component, INavigationHeightSource, IFenrookTerrainView
{
    private static readonly int HeightTexProperty = Shader.PropertyToId(Shader.HeightTextureProperty);
    private static readonly int ColorTexProperty = Shader.PropertyToId(Shader.ControlTextureProperty);
    private static readonly int HeightScaleProperty = Shader.PropertyToId(Shader.HeightScaleProperty);
    private static readonly int HeightOffsetProperty = Shader.PropertyToId(Shader.HeightOffsetProperty);

    private Vector2 _size = new(50f, 50f);
    private GridResolution _splatTextureResolution = new(129, 129);
    private GridResolution _heightTextureResolution = new(129, 129);
    private GridResolution _colliderResolution = new(33, 33);
    private Vector2 _heightRange = new(-2f, 2f);
    private Vector4 _defaultSplatWeights = new(1f, 0f, 0f, 0f);
    private int _impactSplatLayer = 1;
    private Material? _terrainMaterial;
    private Texture2D? _heightTexture;
    private Texture2D? _splatTexture;
    private ObjectTemplate? _nonTerraformingImpactEffectPrefab;
    private ObjectTemplate? _terraformingImpactEffectPrefab;

    /// <summary>
    /// Edits wait here until the matching ProcessPending method runs; ReleaseAll drops those not
    /// yet applied.
    /// </summary>
    private readonly List<PendingDeform> _pendingDeforms = new(32);
    private readonly List<PendingPaint> _pendingPaints = new(32);
    private Mesh? _visualMesh;
    private Mesh? _colliderMesh;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private MeshCollider? _meshCollider;
    private Material? _runtimeMaterial;

    /// <summary>
    /// Normalised heights, one a point; 0.5 is the middle of _heightRange, which is local height 0
    /// for the default -2 to 2.
    /// </summary>
    private float[] _visualHeights = [];
    private float[] _visualHeightsScratch = [];
    private byte[] _colors = [];
    private Vector3[] _visualBasePositions = [];
    private float[] _heightTexBuffer = [];

    /// <summary>
    /// Only stored here: Initialize raises each side to at least 0.1, and the meshes take the size
    /// when they are built.
    /// </summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public GridResolution SplatTextureResolution
    {
        get => _splatTextureResolution;
        set => _splatTextureResolution = value;
    }

    public GridResolution HeightTextureResolution
    {
        get => _heightTextureResolution;
        set => _heightTextureResolution = value;
    }

    public GridResolution ColliderResolution
    {
        get => _colliderResolution;
        set => _colliderResolution = value;
    }

    /// <summary>Local heights of normalised heights 0 (x) and 1 (y).</summary>
    public Vector2 HeightRange
    {
        get => _heightRange;
        set => _heightRange = value;
    }

    public Vector4 DefaultSplatWeights
    {
        get => _defaultSplatWeights;
        set => _defaultSplatWeights = value;
    }

    /// <summary>The layer that impacts paint, 0 to 3.</summary>
    public int ImpactSplatLayer
    {
        get => _impactSplatLayer;
        set => _impactSplatLayer = Math.Clamp(value, 0, 3);
    }

    /// <summary>
    /// The terrain renders with a copy of this material, made once; a later change takes effect
    /// only after ReleaseAll has dropped that copy and Initialize runs again.
    /// </summary>
    public Material? TerrainMaterial
    {
        get => _terrainMaterial;
        set => _terrainMaterial = value;
    }

    /// <summary>Authored initial heights (one float channel); replaced by the run-time height texture.</summary>
    public Texture2D? HeightTexture
    {
        get => _heightTexture;
        set => _heightTexture = value;
    }

    /// <summary>Authored initial splat weights (RGBA8); replaced by the run-time control texture.</summary>
    public Texture2D? SplatTexture
    {
        get => _splatTexture;
        set => _splatTexture = value;
    }

    public ObjectTemplate? NonTerraformingImpactEffectPrefab
    {
        get => _nonTerraformingImpactEffectPrefab;
        set => _nonTerraformingImpactEffectPrefab = value;
    }

    public ObjectTemplate? TerraformingImpactEffectPrefab
    {
        get => _terraformingImpactEffectPrefab;
        set => _terraformingImpactEffectPrefab = value;
    }

    public int HeightVertexCount => _heightTextureResolution.X * _heightTextureResolution.Y;

    /// <summary>
    /// One fewer than the points: 129 points a side give 128 quads.
    /// </summary>
    public int HeightQuadCountX => _heightTextureResolution.X - 1;

    public int HeightQuadCountY => _heightTextureResolution.Y - 1;

    public int ColliderVertexCount => _colliderResolution.X * _colliderResolution.Y;

    public int ColliderQuadCountX => _colliderResolution.X - 1;

    public int ColliderQuadCountY => _colliderResolution.Y - 1;

    public int ColorVertexCount => _splatTextureResolution.X * _splatTextureResolution.Y;

    public int ColorQuadCountX => _splatTextureResolution.X - 1;

    public int ColorQuadCountY => _splatTextureResolution.Y - 1;

    /// <summary>The normalised visual heights (read-only view; main thread).</summary>
    public ReadOnlySpan<float> VisualHeights => _visualHeights;

    /// <summary>The splat weights, four bytes a point (read-only view; main thread).</summary>
    public ReadOnlySpan<byte> SplatWeights => _colors;

    /// <summary>The run-time material, or null when no material was authored.</summary>
    public Material? RuntimeMaterial => _runtimeMaterial;

    public Mesh? VisualMesh => _visualMesh;

    public Mesh? ColliderMesh => _colliderMesh;

    public MeshCollider? MeshCollider => _meshCollider;

    protected override void OnEnable() => Initialize();

    protected override void OnDisable() => ReleaseAll();

    protected override void LateUpdate()
    {
        // With immediate false the collider may lag behind the visual heights until the job's
        // result is taken.
        ProcessPendingDeforms(immediate: false);
        ProcessPendingPaints();
        CheckMeshJob();
    }

    /// <summary>Builds the grids, meshes, textures and collider from the authored fields.</summary>
    public void Initialize()
    {
        _size = new Vector2(MaxSide(_size.X), MaxSide(_size.Y));
        _splatTextureResolution = _splatTextureResolution.AtLeastTwo();
        _heightTextureResolution = _heightTextureResolution.AtLeastTwo();
        _colliderResolution = _colliderResolution.AtLeastTwo();
        // The job may still be using the collider arrays that AllocateGrids replaces.
        CompleteScheduledJob();
        AllocateGrids();
        // Needs the base position array from AllocateGrids; the material made here then receives
        // the new textures from the two calls below.
        BuildMeshes();
        BuildHeightTexture();
        BuildControlTexture();

        // Set-up builds navigation in this same frame: the collider takes its heights at once.
        ScheduleMeshUpdate();
        CompleteAndApplyMeshJob();
    }

    /// <summary>The local position of grid point (k, j) of an n_x × n_y grid, at local height 0.</summary>
    private Vector3 GridPoint(int k, int j, GridResolution grid)
    {
        // The grid is centred on the origin: with a size of 50 and 129 points, k = 0 gives -25, k
        // = 64 gives 0 and k = 128 gives 25. One point a side would make this 0 / 0, which
        // AtLeastTwo prevents.
        float u = (float)k / (grid.X - 1), v = (float)j / (grid.Y - 1);
        return new Vector3((u - 0.5f) * _size.X, 0f, (v - 0.5f) * _size.Y);
    }

    /// <summary>
    /// Does not clamp: in the default range 0.25 gives -2 + 4 * 0.25 = -1, and a value above 1
    /// would rise past the top of the range.
    /// </summary>
    private float LocalHeight(float normalised) => _heightRange.X + ((_heightRange.Y - _heightRange.X) * normalised);

    // A NaN side also becomes 0.1.
    private static float MaxSide(float side) => side >= 0.1f ? side : 0.1f;

    private void AllocateGrids()
    {
        var h = _heightTextureResolution;
        var s = _splatTextureResolution;
        _visualHeights = new float[h.Count];
        Array.Fill(_visualHeights, 0.5f);
        _visualHeightsScratch = new float[h.Count];
        _visualBasePositions = new Vector3[h.Count];
        _colors = new byte[s.Count * 4];
        // Normalised once and written to each point; a splat texture of matching size and format
        // replaces these weights in BuildControlTexture.
        var weights = NormalizeWeights(_defaultSplatWeights);
        for (int i = 0; i < s.Count; i++)
        {
            WriteWeights(i, weights);
        }

        AllocateColliderGrids();
        DownsampleToColliderHeights();
    }

    private void BuildMeshes()
    {
        CompleteScheduledJob();
        DestroyMeshes();
        // Parameters are set on a copy, so the authored material is left unchanged; a rebuild
        // reuses the copy.
        if (_terrainMaterial is not null && _runtimeMaterial is null)
        {
            _runtimeMaterial = new Material(_terrainMaterial);
        }

        ApplyMaterialParameters();
        _meshFilter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        _meshRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        _meshCollider = SceneObject.GetComponent<MeshCollider>() ?? SceneObject.AddComponent<MeshCollider>();
        _visualMesh = BuildVisualMesh();
        _colliderMesh = BuildColliderMesh();
        _meshFilter.Mesh = _visualMesh;
        // Falls back from the copy to the authored material and then to whatever the renderer
        // already has.
        _meshRenderer.SharedMaterial = _runtimeMaterial ?? _terrainMaterial ?? _meshRenderer.SharedMaterial;
        _meshCollider.SharedMesh = _colliderMesh;
    }

    /// <summary>
    /// The mesh stays flat: heights reach the screen through the height texture, so a height edit
    /// needs no vertex update here.
    /// </summary>
    private Mesh BuildVisualMesh()
    {
        var grid = _heightTextureResolution;
        var uv = new Vector2[grid.Count];
        for (int j = 0; j < grid.Y; j++)
        {
            for (int k = 0; k < grid.X; k++)
            {
                int i = k + (grid.X * j);
                _visualBasePositions[i] = GridPoint(k, j, grid);
                uv[i] = new Vector2((float)k / (grid.X - 1), (float)j / (grid.Y - 1));
            }
        }

        // 16-bit indices can address only 65,536 vertices, which a grid of more than 256 points a
        // side exceeds.
        var mesh = new Mesh("Terrain visual") { IndexFormat = IndexFormat.UInt32 };
        // The clone keeps the mesh from sharing _visualBasePositions with this class.
        mesh.Set((Vector3[])_visualBasePositions.Clone(), GridTriangles(grid), uv: uv);
        mesh.RecalculateNormals();
        return mesh;
    }

    private static int[] GridTriangles(GridResolution grid)
    {
        var triangles = new int[(grid.X - 1) * (grid.Y - 1) * 6];
        int t = 0;
        for (int j = 0; j < grid.Y - 1; j++)
        {
            for (int k = 0; k < grid.X - 1; k++)
            {
                // Both triangles wind the same way, so they face the same side. In a grid 3 points
                // wide, the quad at k = 1, j = 0 has e = 1 and gives 1, 4, 2 and 2, 4, 5.
                int e = k + (grid.X * j);
                triangles[t++] = e;
                triangles[t++] = e + grid.X;
                triangles[t++] = e + 1;
                triangles[t++] = e + 1;
                triangles[t++] = e + grid.X;
                triangles[t++] = e + grid.X + 1;
            }
        }

        return triangles;
    }

    private void ApplyMaterialParameters()
    {
        if (_runtimeMaterial is null)
        {
            return;
        }

        _runtimeMaterial.SetTexture(HeightTexProperty, _heightTexture);
        _runtimeMaterial.SetTexture(ColorTexProperty, _splatTexture);
        // The same scale and offset as in LocalHeight: the default range gives 4 and -2.
        _runtimeMaterial.SetFloat(HeightScaleProperty, _heightRange.Y - _heightRange.X);
        _runtimeMaterial.SetFloat(HeightOffsetProperty, _heightRange.X);
    }

    private void DestroyMeshes()
    {
        if (_visualMesh is not null)
        {
            DestroyImmediate(_visualMesh);
            _visualMesh = null;
        }

        if (_colliderMesh is not null)
        {
            DestroyImmediate(_colliderMesh);
            _colliderMesh = null;
        }
    }

    private void ReleaseAll()
    {
        // Completed first because the job works on arrays released at the end of this method.
        CompleteScheduledJob();
        _pendingDeforms.Clear();
        _pendingPaints.Clear();
        // The components let go of the meshes before DestroyMeshes runs, so neither is left
        // holding a destroyed mesh.
        if (_meshCollider.IsAlive())
        {
            _meshCollider.SharedMesh = null;
        }

        if (_meshFilter.IsAlive())
        {
            _meshFilter.Mesh = null;
        }

        DestroyMeshes();
        if (_runtimeMaterial is not null)
        {
            Destroy(_runtimeMaterial);
            _runtimeMaterial = null;
        }

        Destroy(_heightTexture);
        Destroy(_splatTexture);
        // With no texture in the fields, a following Initialize starts from mid-height and the
        // default weights unless new ones are assigned.
        _heightTexture = null;
        _splatTexture = null;
        // After this the spans VisualHeights and SplatWeights are empty, while the count
        // properties still report the configured grid.
        _visualHeights = [];
        _visualHeightsScratch = [];
        _colors = [];
        _visualBasePositions = [];
        _heightTexBuffer = [];
        ReleaseColliderGrids();
    }
}
