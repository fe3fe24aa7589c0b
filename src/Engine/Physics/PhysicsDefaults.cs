namespace Fenrook.Engine;

/// <summary>The one copy of the defaults that bodies, colliders and their components share.</summary>
internal static class PhysicsDefaults
{
    public const float Mass = 1f;

    /// <summary>Linear damping per second.</summary>
    public const float Drag = 0f;

    /// <summary>Angular damping per second.</summary>
    public const float AngularDrag = 0.05f;

    /// <summary>Mass-normalised kinetic energy (m²/s²) under which a body may fall asleep.</summary>
    public const float SleepThreshold = 0.005f;

    public const float Friction = 0.6f;

    public const float Restitution = 0f;
}
