using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The draw lists of one view, rebuilt every frame into reused storage: opaque meshes, then
/// blended draws (transparent meshes, sprites, lines, particles, texts) in sort order and far to
/// near, the quads they need and the contact shadows in view. Renderers whose bounds are outside
/// the view are left out. A steady frame allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>The most contact shadows one view passes to the shaders.</summary>
    public const int MaxContactShadows = 32;

    private readonly List<DrawCommand> _opaque = new(256);
    private readonly List<DrawCommand> _blended = new(256);
    private readonly Vector4[] _shadows = new Vector4[MaxContactShadows];
    private Vector4[] _shadowCandidates = new Vector4[64];
    private float[] _shadowDistances = new float[64];
    private readonly Comparison<DrawCommand> _blendOrder = CompareBlended;
    private RenderVertex[] _vertices = new RenderVertex[4096];
    private int _vertexCount;
    private int _sequence;

    public IReadOnlyList<DrawCommand> Opaque => _opaque;

    public IReadOnlyList<DrawCommand> Blended => _blended;

    /// <summary>The quads' vertices, four a quad, in the order the quad commands refer to them.</summary>
    public ReadOnlySpan<RenderVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Contact shadows in view, the nearest to the camera when there are too many: centre (xyz) and radius (w), in world space.</summary>
    public ReadOnlySpan<Vector4> ContactShadows => _shadows.AsSpan(0, ContactShadowCount);

    public int ContactShadowCount { get; private set; }

    /// <summary>How many renderers the last build left out as outside the view.</summary>
    public int CulledCount { get; private set; }

    public RenderView View { get; private set; }

    /// <summary>Rebuilds the lists for a camera of a world.</summary>
    public void Build(RenderWorld world, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        Build(world, RenderView.Of(camera), camera.CullingMask);
    }

    public void Build(RenderWorld world, in RenderView view, int cullingMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(world);
        _opaque.Clear();
        _blended.Clear();
        _vertexCount = 0;
        _sequence = 0;
        CulledCount = 0;
        View = view;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if ((cullingMask & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (!view.Frustum.Intersects(renderer.Bounds))
            {
                CulledCount++;
                continue;
            }

            renderer.Collect(this, view);
        }

        _blended.Sort(_blendOrder);
        CollectShadows(world, view);
    }

    internal void AddMesh(Renderer renderer, Mesh mesh, int slot, Material? material, float distance, bool blended)
    {
        var command = new DrawCommand(DrawKind.Mesh, renderer, mesh, slot, material, material?.MainTexture, 0, 0, distance, 0, _sequence++);
        (blended ? _blended : _opaque).Add(command);
    }

    /// <summary>Room for quads; returns the first vertex index and the span to fill (four vertices a quad).</summary>
    internal Span<RenderVertex> ReserveQuads(int quadCount, out int firstVertex)
    {
        int needed = _vertexCount + (quadCount * 4);
        if (needed > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(needed, _vertices.Length * 2));
        }

        firstVertex = _vertexCount;
        _vertexCount = needed;
        return _vertices.AsSpan(firstVertex, quadCount * 4);
    }

    /// <summary>Gives back quads reserved but not written (particles that turned out fewer).</summary>
    internal void ReleaseQuads(int firstVertex, int quadsUsed) => _vertexCount = firstVertex + (quadsUsed * 4);

    internal void AddQuads(Renderer renderer, Material? material, Texture2D? texture, int firstVertex, int quadCount, float distance, int sortOrder)
    {
        if (quadCount > 0)
        {
            _blended.Add(new DrawCommand(DrawKind.Quads, renderer, null, 0, material, texture, firstVertex, quadCount, distance, sortOrder, _sequence++));
        }
    }

    internal void AddText(Renderer renderer, float distance, int sortOrder) =>
        _blended.Add(new DrawCommand(DrawKind.Text, renderer, null, 0, null, null, 0, 0, distance, sortOrder, _sequence++));

    // Sort order first, then far to near, then the order they were collected in (List.Sort is not stable).
    private static int CompareBlended(DrawCommand a, DrawCommand b)
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        if (c != 0)
        {
            return c;
        }

        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private void CollectShadows(RenderWorld world, in RenderView view)
    {
        var shadows = world.ContactShadows;
        int found = 0;
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            var centre = shadow.Transform.TransformPoint(shadow.Offset);
            float radius = shadow.Radius * shadow.Transform.LossyScale.Y;

            // A sphere darkens up to six radii away, so that is the reach that must be in view.
            if (radius > 0f && view.Frustum.Intersects(new Bounds(centre, new Vector3(radius * 12f))))
            {
                if (found == _shadowCandidates.Length)
                {
                    Array.Resize(ref _shadowCandidates, found * 2);
                    Array.Resize(ref _shadowDistances, found * 2);
                }

                _shadowCandidates[found] = new Vector4(centre, radius);
                _shadowDistances[found] = Vector3.DistanceSquared(centre, view.Position);
                found++;
            }
        }

        if (found > MaxContactShadows)
        {
            Array.Sort(_shadowDistances, _shadowCandidates, 0, found);
        }

        ContactShadowCount = Math.Min(found, MaxContactShadows);
        Array.Copy(_shadowCandidates, _shadows, ContactShadowCount);
    }
}
