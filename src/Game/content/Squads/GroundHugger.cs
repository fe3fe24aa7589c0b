using System.Numerics;
using Fenrook.Battle;
using Fenrook.Engine;

namespace Fenrook.Content.Squads;

/// <summary>
/// Lays a flat marker on the ground under it, tilted to the slope it spans and just above its
/// highest point, so a ring on a hillside shows whole instead of half sunk. It settles once, the
/// first time the ground answers (the terrain's collider can come a few frames after the marker).
/// </summary>
public sealed class GroundHugger : Component
{
    private const float Clearance = 0.12f;
    private const float ProbeHeight = 20f;

    private Quaternion _flatRotation;
    private bool _settled;

    /// <summary>Half the marker's width: where the slope is sampled.</summary>
    public float Radius { get; set; } = 2f;

    protected override void Awake() => _flatRotation = Transform.LocalRotation;

    protected override void LateUpdate()
    {
        if (_settled || Transform.Parent is not { } anchor)
        {
            return;
        }

        var centre = anchor.Position;
        if (!Ground(centre, out float middle) || !Ground(centre + new Vector3(Radius, 0f, 0f), out float east)
            || !Ground(centre - new Vector3(Radius, 0f, 0f), out float west) || !Ground(centre + new Vector3(0f, 0f, Radius), out float north)
            || !Ground(centre - new Vector3(0f, 0f, Radius), out float south))
        {
            return;
        }

        var normal = Vector3.Normalize(Vector3.Cross(new Vector3(0f, north - south, 2f * Radius), new Vector3(2f * Radius, east - west, 0f)));
        float highest = MathF.Max(middle, MathF.Max(MathF.Max(east, west), MathF.Max(north, south)));
        float planeAtCentre = (east + west + north + south) / 4f;
        Transform.Position = new Vector3(centre.X, MathF.Max(middle, planeAtCentre) + Clearance + (0.5f * (highest - planeAtCentre)), centre.Z);
        Transform.Rotation = Rotations.FromToRotation(Vector3.UnitY, normal) * anchor.Rotation * _flatRotation;
        _settled = true;
    }

    private static bool Ground(Vector3 at, out float height)
    {
        bool hit = Physics.Raycast(at + new Vector3(0f, ProbeHeight, 0f), -Vector3.UnitY, out var ground, 2f * ProbeHeight, LayerMasks.Ground, QueryTriggerInteraction.Ignore);
        height = hit ? ground.Point.Y : 0f;
        return hit;
    }
}
