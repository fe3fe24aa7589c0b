namespace Fenrook.Engine;

/// <summary>What happened to a pair of colliders in a step.</summary>
public enum ContactEventType
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
