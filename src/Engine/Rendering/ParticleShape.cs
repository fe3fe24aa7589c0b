namespace Fenrook.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <c>ShapeRadius</c>, within <c>ShapeAngle</c> degrees of the object's up.</summary>
    Cone,

    /// <summary>From inside a sphere of <c>ShapeRadius</c>, in every direction.</summary>
    Sphere,
}
