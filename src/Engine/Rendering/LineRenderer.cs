using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A polyline drawn as a ribbon that turns to face the camera, its width and colour running from
/// the start values at the first point to the end values at the last. Points are in world space
/// unless <see cref="UseWorldSpace"/> is off (then they are in the object's local space). Its
/// default material is unlit and multiplies the vertex colours.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private static readonly Material DefaultMaterial = new(Shader.Sprite, "Line Default");

    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public LineRenderer() => SharedMaterial = DefaultMaterial;

    /// <summary>The number of points; growing keeps the old ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            int count = Math.Max(0, value);
            if (count > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(count, _positions.Length * 2));
            }

            for (int i = _count; i < count; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = count;
        }
    }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
            {
                return base.Bounds;
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < _count; i++)
            {
                var p = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            var pad = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return RenderMath.FromMinMax(min - pad, max + pad);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        return _positions[index];
    }

    /// <summary>Sets the first points from a span (at most <see cref="PositionCount"/> of them).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        int n = Math.Min(positions.Length, _count);
        positions[..n].CopyTo(_positions);
    }

    /// <summary>Copies the points into a span; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>
    /// Writes the ribbon's edge vertices for a viewer: two per point (left then right), each point
    /// moved half its width either way across the line, at right angles to the line and to the view.
    /// Returns the number written (2 × <see cref="PositionCount"/>, or 0 for fewer than 2 points).
    /// </summary>
    public int WriteRibbon(Vector3 viewerPosition, Span<RenderVertex> destination)
    {
        if (_count < 2)
        {
            return 0;
        }

        var m = Transform.LocalToWorldMatrix;
        Vector3 sideBefore = Vector3.UnitX;
        for (int i = 0; i < _count; i++)
        {
            var p = World(i, m);
            var tangent = World(Math.Min(i + 1, _count - 1), m) - World(Math.Max(i - 1, 0), m);
            var side = Vector3.Cross(tangent, viewerPosition - p);

            // Looking straight along the line leaves no side: keep the previous one.
            sideBefore = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : sideBefore;
            float t = (float)i / (_count - 1);
            float half = (StartWidth + ((EndWidth - StartWidth) * t)) * 0.5f;
            var color = Color.Lerp(StartColor, EndColor, t);
            destination[i * 2] = new RenderVertex(p - (sideBefore * half), new Vector2(0f, t), color);
            destination[(i * 2) + 1] = new RenderVertex(p + (sideBefore * half), new Vector2(1f, t), color);
        }

        return _count * 2;
    }

    internal override void Collect(RenderQueue queue, in RenderView view)
    {
        if (_count < 2)
        {
            return;
        }

        // Edges go at the end of the reserved run, then become quads from the front (quads never overtake them).
        int segments = _count - 1;
        var quads = queue.ReserveQuads(segments + ((_count + 1) / 2), out int first);
        var edges = quads[(segments * 4)..];
        WriteRibbon(view.Position, edges);
        for (int i = 0; i < segments; i++)
        {
            var a = edges[i * 2];
            var b = edges[(i * 2) + 1];
            var c = edges[(i * 2) + 3];
            var d = edges[(i * 2) + 2];
            int q = i * 4;
            quads[q] = a;
            quads[q + 1] = d;
            quads[q + 2] = c;
            quads[q + 3] = b;
        }

        queue.ReleaseQuads(first, segments);
        var centre = Bounds.Center;
        queue.AddQuads(this, SharedMaterial, SharedMaterial?.MainTexture, first, segments, Vector3.DistanceSquared(centre, view.Position), 0);
    }

    private Vector3 World(int i, Matrix4x4 m) => UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
}
