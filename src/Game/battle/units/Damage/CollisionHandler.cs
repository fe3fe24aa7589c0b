using Fenrook.Engine;

namespace Fenrook.Battle.Damage;

/// <summary>Relays the physics callbacks of its object as events; with no subscriber a contact does nothing.</summary>
public sealed class CollisionHandler : Component, ICollisionCallbacks
{
    /// <summary>The collision record is reused by the engine: read it during the call only.</summary>
    public event Action<CollisionHandler, Collision>? CollisionEntered;

    public event Action<CollisionHandler, Collision>? CollisionStayed;

    public event Action<CollisionHandler, Collision>? CollisionExited;

    public event Action<CollisionHandler, Collider>? TriggerEntered;

    public event Action<CollisionHandler, Collider>? TriggerStayed;

    public event Action<CollisionHandler, Collider>? TriggerExited;

    void ICollisionCallbacks.OnCollisionEnter(Collision collision) => CollisionEntered?.Invoke(this, collision);

    void ICollisionCallbacks.OnCollisionStay(Collision collision) => CollisionStayed?.Invoke(this, collision);

    void ICollisionCallbacks.OnCollisionExit(Collision collision) => CollisionExited?.Invoke(this, collision);

    void ICollisionCallbacks.OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(this, other);

    void ICollisionCallbacks.OnTriggerStay(Collider other) => TriggerStayed?.Invoke(this, other);

    void ICollisionCallbacks.OnTriggerExit(Collider other) => TriggerExited?.Invoke(this, other);
}
