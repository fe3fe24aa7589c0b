using System.Numerics;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>Directions the impacts share.</summary>
public static class ImpactMath
{
    /// <summary>The vector normalised when its squared length is above 0.001, else zero.</summary>
    public static Vector3 UnitTravelDirection(Vector3 v) => v.LengthSquared() > 0.001f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>The unit direction with the upward modifier added to its y afterwards.</summary>
    public static Vector3 WithUpward(Vector3 unit, float upwardModifier) => unit + new Vector3(0f, upwardModifier, 0f);
}
