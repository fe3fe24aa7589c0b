using System.Numerics;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles;

/// <summary>How a character's projectile flies and what it does where it lands.</summary>
public sealed class ProjectileConfig
{
    private readonly ComponentReferenceProjectileView? _prefabReference = null;
    private readonly float _lifetime = 5f;
    private readonly float _power = 15f;
    private readonly float _gravity = 9.81f;
    private readonly bool _useRaycast = true;
    private readonly int _raycastMask = LayerMasks.DamageableEntities;
    private readonly bool _rotateAlongVelocity = false;
    private readonly Vector3 _localRotationPerSecond = Vector3.Zero;
    private readonly float _verticalAnglePowerCoefficient = 1.5f;
    private readonly ObjectTemplate? _impactEffectPrefab = null;
    private readonly ObjectTemplate? _projectileDebrisPrefab = null;
    private readonly ImpactConfig _impactConfig = new DirectDamageImpactConfig();

    public ComponentReferenceProjectileView? PrefabReference => _prefabReference;

    public float Lifetime => _lifetime;

    public float Power => _power;

    public float Gravity => _gravity;

    public bool UseRaycast => _useRaycast;

    public int RaycastMask => _raycastMask;

    public bool RotateAlongVelocity => _rotateAlongVelocity;

    public Vector3 LocalRotationPerSecond => _localRotationPerSecond;

    public float VerticalAnglePowerCoefficient => _verticalAnglePowerCoefficient;

    public ObjectTemplate? ImpactEffectPrefab => _impactEffectPrefab;

    public ObjectTemplate? ProjectileDebrisPrefab => _projectileDebrisPrefab;

    public ImpactConfig ImpactConfig => _impactConfig;
}
