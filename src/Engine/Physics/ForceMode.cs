namespace Fenrook.Engine;

/// <summary>How a force added to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step.</summary>
    Force,

    /// <summary>An impulse in newton seconds, applied at once: Δv = J / m.</summary>
    Impulse,
}
