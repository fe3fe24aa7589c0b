using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Terrain;

public sealed partial class FenrookTerrainView
{
    private const string LogPrefix = "[FenrookTerrainView] ";

    /// <summary>Queues a height change of delta world units at the centre (negative lowers).</summary>
    public void AddHeight(Vector3 worldPosition, float radius, float delta)
    {
        if (!IsFinite(worldPosition, radius, delta, nameof(AddHeight)) || radius <= 0f || MathF.Abs(delta) <= float.Epsilon)
        {
            return;
        }

        _pendingDeforms.Add(new PendingDeform(worldPosition, radius, delta, 0f, DeformMode.Delta));
    }

    /// <summary>Queues a smoothing of the heights under the brush.</summary>
    public void SmoothHeight(Vector3 worldPosition, float radius, float strength)
    {
        if (!IsFinite(worldPosition, radius, strength, nameof(SmoothHeight)) || radius <= 0f || strength <= float.Epsilon)
        {
            return;
        }

        _pendingDeforms.Add(new PendingDeform(worldPosition, radius, Math.Clamp(strength, 0f, 1f), 0f, DeformMode.Smooth));
    }

    /// <summary>Queues a pull of the heights under the brush toward a local target height.</summary>
    public void SetWorldHeight(Vector3 worldPosition, float radius, float targetHeight, float strength)
    {
        if (!IsFinite(worldPosition, radius, strength, nameof(SetWorldHeight)) || radius <= 0f || strength <= float.Epsilon)
        {
            return;
        }

        if (!float.IsFinite(targetHeight))
        {
            ConsoleLog.Warning($"{LogPrefix}{nameof(SetWorldHeight)} ignored: the target height is not a finite number.");
            return;
        }

        _pendingDeforms.Add(new PendingDeform(worldPosition, radius, Math.Clamp(strength, 0f, 1f), targetHeight, DeformMode.SetHeight));
    }

    /// <summary>Queues a blend of the splat weights under the brush toward the target weights (r, g, b, a = layers 0 to 3).</summary>
    public void PaintColor(Vector3 worldPosition, float radius, Color targetColor, float strength)
    {
        if (!IsFinite(worldPosition, radius, strength, nameof(PaintColor)) || radius <= 0f || strength <= float.Epsilon)
        {
            return;
        }

        var target = new Vector4(targetColor.R, targetColor.G, targetColor.B, targetColor.A);
        _pendingPaints.Add(new PendingPaint(worldPosition, radius, Math.Clamp(strength, 0f, 1f), target));
    }

    /// <summary>Paints one layer (or, inverted, pulls toward layer 0); a layer outside 0 to 3 does nothing.</summary>
    public void PaintColorLayer(Vector3 worldPosition, float radius, int layerIndex, float strength, bool invert = false)
    {
        if (layerIndex is < 0 or > 3)
        {
            return;
        }

        Span<float> target = stackalloc float[4];
        target[layerIndex] = invert ? 0f : 1f;
        PaintColor(worldPosition, radius, new Color(target[0], target[1], target[2], target[3]), strength);
    }

    /// <summary>Applies every queued deform, then schedules the collider job; with immediate the collider takes it at once.</summary>
    public void ProcessPendingDeforms(bool immediate)
    {
        if (_pendingDeforms.Count == 0)
        {
            return;
        }

        CompleteScheduledJob();
        foreach (var deform in _pendingDeforms)
        {
            ApplyDeform(deform);
        }

        _pendingDeforms.Clear();
        DownsampleToColliderHeights();
        UploadHeights();
        ScheduleMeshUpdate();
        if (immediate)
        {
            CompleteAndApplyMeshJob();
        }
    }

    public void ProcessPendingPaints()
    {
        if (_pendingPaints.Count == 0)
        {
            return;
        }

        foreach (var paint in _pendingPaints)
        {
            ApplyPaint(paint);
        }

        _pendingPaints.Clear();
        UploadWeights();
    }

    // NaN passes every later check (comparisons are false) and would poison the grids.
    private static bool IsFinite(Vector3 position, float radius, float strength, string operation)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z) && float.IsFinite(radius) && float.IsFinite(strength))
        {
            return true;
        }

        ConsoleLog.Warning($"{LogPrefix}{operation} ignored: position, radius and strength must be finite numbers.");
        return false;
    }
}
