using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Where a ray met a collider of a <see cref="PhysicsWorld"/>.</summary>
public readonly record struct PhysicsRaycastHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public PhysicsBody? Body => Collider.Body;
}
