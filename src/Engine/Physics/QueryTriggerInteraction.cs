namespace Fenrook.Engine;

/// <summary>Whether a ray cast or overlap sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    Collide,
    Ignore,
}
