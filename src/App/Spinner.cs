using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.App;

/// <summary>Turns its object about y at a steady rate, so the placeholder scene shows it is running.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.Rotation = Rotations.AngleAxis(DegreesPerSecond * Time.DeltaTime, Vector3.UnitY) * Transform.Rotation;
}
