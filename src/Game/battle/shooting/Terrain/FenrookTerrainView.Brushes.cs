/*
 * Applies one pending height or paint edit to the terrain's arrays. ApplyDeform and ApplyPaint
 * both ask TryGetBrush for a window of grid points, then weight each point by its distance from
 * the brush centre. Heights are stored normalised from 0 to 1 over the height range, and paint as
 * four layer weights per point that sum to about 1. Only the arrays change here; this code does
 * not itself start a collider update.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Terrain;

public sealed partial class FenrookTerrainView
{
    /// <summary>Weights made non-negative and summing to 1; all zero (or NaN) gives layer 0 alone.</summary>
    public static Vector4 NormalizeWeights(Vector4 w)
    {
        // (2, -1, 2, 0) becomes (2, 0, 2, 0) and then (0.5, 0, 0.5, 0).
        w = new Vector4(Positive(w.X), Positive(w.Y), Positive(w.Z), Positive(w.W));
        float sum = w.X + w.Y + w.Z + w.W;
        return sum <= float.Epsilon ? new Vector4(1f, 0f, 0f, 0f) : w / sum;
    }

    /// <summary>
    /// NaN fails the comparison and so becomes 0 too.
    /// </summary>
    private static float Positive(float v) => v > 0f ? v : 0f;

    /// <summary>The brush window of an edit on an n_x × n_y grid, or false when its centre lies outside the rectangle.</summary>
    private bool TryGetBrush(Vector3 worldPosition, float radius, GridResolution grid, out Brush brush)
    {
        brush = default;
        var p = Transform.InverseTransformPoint(worldPosition);
        // Local coordinates have their origin at the rectangle's centre, so adding 0.5 maps the
        // edges to 0 and 1.
        float u = (p.X / _size.X) + 0.5f, v = (p.Z / _size.Y) + 0.5f;
        // Written as a negated test so that NaN coordinates are rejected as well.
        if (!(u >= 0f && u <= 1f && v >= 0f && v <= 1f))
        {
            return false;
        }

        // Converts the radius to grid steps: 5 on a side of 100 with 201 points gives 10. The
        // minimum of 1 keeps Distance from dividing by 0 and lets a tiny brush still reach a
        // point.
        int rx = Math.Max(1, EngineMath.RoundToInt(radius / _size.X * (grid.X - 1)));
        int ry = Math.Max(1, EngineMath.RoundToInt(radius / _size.Y * (grid.Y - 1)));
        float cx = (grid.X - 1) * u, cy = (grid.Y - 1) * v;
        brush = new Brush(
            rx,
            ry,
            cx,
            cy,
            Math.Max(0, (int)MathF.Floor(cx - rx)),
            Math.Min(grid.X - 1, (int)MathF.Ceiling(cx + rx)),
            Math.Max(0, (int)MathF.Floor(cy - ry)),
            Math.Min(grid.Y - 1, (int)MathF.Ceiling(cy + ry)));
        return true;
    }

    private void ApplyDeform(in PendingDeform deform)
    {
        var grid = _heightTextureResolution;
        if (!TryGetBrush(deform.WorldPosition, deform.Radius, grid, out var b))
        {
            return;
        }

        if (deform.Mode == DeformMode.Smooth)
        {
            if (_visualHeightsScratch.Length != _visualHeights.Length)
            {
                return;
            }

            // Smoothing reads from this copy, so points already changed in this edit do not
            // influence their neighbours.
            _visualHeights.AsSpan().CopyTo(_visualHeightsScratch);
        }

        float min = _heightRange.X, max = _heightRange.Y;
        float range = max - min;
        for (int j = b.MinY; j <= b.MaxY; j++)
        {
            for (int k = b.MinX; k <= b.MaxX; k++)
            {
                float d = b.Distance(k, j);
                if (d > 1f || range <= 0f)
                {
                    continue;
                }

                // d is a squared distance, so the falloff is a parabola: halfway to the rim d is
                // 0.25 and the weight 0.75.
                float w = 1f - d;
                int i = k + (grid.X * j);
                float h = _visualHeights[i];
                switch (deform.Mode)
                {
                    case DeformMode.Delta:
                        // Strength is in height units here: -2 over a range of 20 lowers the
                        // centre by 0.1 of the normalised scale.
                        h += w * deform.Strength / range;
                        break;
                    case DeformMode.SetHeight:
                        float t = Math.Clamp((deform.TargetHeight - min) / range, 0f, 1f);
                        // Strength is a blend share here: 1 brings the brush centre exactly to the
                        // target, and points further out only part of the way.
                        h += w * deform.Strength * (t - h);
                        break;
                    case DeformMode.Smooth:
                        if (!TrySmoothedHeight(k, j, b, grid, out float a))
                        {
                            continue;
                        }

                        h += w * deform.Strength * (a - h);
                        break;
                }

                _visualHeights[i] = Math.Clamp(h, 0f, 1f);
            }
        }
    }

    // The average under the same elliptic kernel centred on (k, j), limited to the brush window.
    private bool TrySmoothedHeight(int k, int j, in Brush b, GridResolution grid, out float average)
    {
        float sum = 0f, weights = 0f;
        for (int jj = b.MinY; jj <= b.MaxY; jj++)
        {
            for (int kk = b.MinX; kk <= b.MaxX; kk++)
            {
                float dx = (float)(kk - k) / b.RadiusX, dy = (float)(jj - j) / b.RadiusY;
                float w = 1f - (dx * dx) - (dy * dy);
                // Points beyond the kernel's rim have a negative weight and are left out.
                if (w >= 0f)
                {
                    sum += w * _visualHeightsScratch[kk + (grid.X * jj)];
                    weights += w;
                }
            }
        }

        average = weights <= float.Epsilon ? 0f : sum / weights;
        return weights > float.Epsilon;
    }

    private void ApplyPaint(in PendingPaint paint)
    {
        var grid = _splatTextureResolution;
        if (!TryGetBrush(paint.WorldPosition, paint.Radius, grid, out var b))
        {
            return;
        }

        var target = NormalizeWeights(paint.Color);
        for (int j = b.MinY; j <= b.MaxY; j++)
        {
            for (int k = b.MinX; k <= b.MaxX; k++)
            {
                float d = b.Distance(k, j);
                if (d > 1f)
                {
                    continue;
                }

                int i = k + (grid.X * j);
                var current = NormalizeWeights(ReadWeights(i));
                // At strength 1 and d = 0.25, a point wholly of layer 0 painted with layer 1
                // becomes 0.25 and 0.75.
                float t = (1f - d) * paint.Strength;
                WriteWeights(i, NormalizeWeights(current + (t * (target - current))));
            }
        }
    }

    /// <summary>
    /// Each point takes four consecutive entries, one per layer. Rounding on write can move their
    /// sum off 1, so ApplyPaint normalises what it reads.
    /// </summary>
    private Vector4 ReadWeights(int point)
    {
        int i = point * 4;
        return new Vector4(_colors[i], _colors[i + 1], _colors[i + 2], _colors[i + 3]) / 255f;
    }

    private void WriteWeights(int point, Vector4 normalised)
    {
        int i = point * 4;
        _colors[i] = Color.ToByte(normalised.X);
        _colors[i + 1] = Color.ToByte(normalised.Y);
        _colors[i + 2] = Color.ToByte(normalised.Z);
        _colors[i + 3] = Color.ToByte(normalised.W);
    }

    private readonly record struct Brush(int RadiusX, int RadiusY, float CentreX, float CentreY, int MinX, int MaxX, int MinY, int MaxY)
    {
        /// <summary>
        /// Squared elliptic distance: 0 at the centre and 1 on the rim. It relies on both radii
        /// being at least 1, as TryGetBrush ensures.
        /// </summary>
        public float Distance(int k, int j)
        {
            float dx = (k - CentreX) / RadiusX, dy = (j - CentreY) / RadiusY;
            return (dx * dx) + (dy * dy);
        }
    }
}
