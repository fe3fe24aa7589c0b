namespace Fenrook.Engine;

/// <summary>How an animated property's channels are sampled and mixed.</summary>
public enum AnimatedValueKind
{
    /// <summary>One channel, mixed linearly.</summary>
    Float,

    /// <summary>One channel read as on above 0.5; a mix takes the heavier side.</summary>
    Bool,

    /// <summary>Two channels, mixed linearly.</summary>
    Vector2,

    /// <summary>Three channels, mixed linearly.</summary>
    Vector3,

    /// <summary>Three channels of Euler degrees in the clip, mixed as rotations.</summary>
    Rotation,
}
