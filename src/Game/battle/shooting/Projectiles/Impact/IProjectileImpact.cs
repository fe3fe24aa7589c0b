using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>What one projectile does to what it hits.</summary>
public interface IProjectileImpact
{
    /// <summary>The impact has finished the projectile.</summary>
    bool ShouldBeDestroyed { get; }

    /// <summary>A new hit, from the swept ray or a collision start; impulse is the unit direction of travel.</summary>
    void OnImpact(Vector3 impactPoint, Vector3 impulse, Collider? hitCollider);

    /// <summary>One physics step of a continuing contact.</summary>
    void OnCollisionStay(Vector3 impactPoint, Vector3 impulse, Collider? hitCollider);

    void OnInitialize(ProjectileView view);

    /// <summary>Every physics step of the flight, before gravity.</summary>
    void OnFixedTick(float deltaTime);
}
