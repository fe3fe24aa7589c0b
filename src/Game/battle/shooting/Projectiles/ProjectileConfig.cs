using System.Numerics;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles;

/// <summary>How one character's projectile flies and what it does: read by the launch, the flight, the preview and the bot alike.</summary>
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

    public ProjectileConfig()
    {
    }

    /// <summary>A record made in code (fixtures and tests); what is left out keeps its default.</summary>
    public ProjectileConfig(
        ComponentReferenceProjectileView? prefabReference = null,
        ImpactConfig? impactConfig = null,
        float lifetime = 5f,
        float power = 15f,
        float gravity = 9.81f,
        bool useRaycast = true,
        ObjectTemplate? impactEffectPrefab = null,
        ObjectTemplate? projectileDebrisPrefab = null,
        bool rotateAlongVelocity = false,
        Vector3 localRotationPerSecond = default,
        float verticalAnglePowerCoefficient = 1.5f)
    {
        _prefabReference = prefabReference;
        _impactConfig = impactConfig ?? new DirectDamageImpactConfig();
        _lifetime = lifetime;
        _power = power;
        _gravity = gravity;
        _useRaycast = useRaycast;
        _impactEffectPrefab = impactEffectPrefab;
        _projectileDebrisPrefab = projectileDebrisPrefab;
        _rotateAlongVelocity = rotateAlongVelocity;
        _localRotationPerSecond = localRotationPerSecond;
        _verticalAnglePowerCoefficient = verticalAnglePowerCoefficient;
    }

    public ComponentReferenceProjectileView? PrefabReference => _prefabReference;

    public float Lifetime => _lifetime;

    public float Power => _power;

    /// <summary>Taken off the vertical velocity by the game itself every physics step.</summary>
    public float Gravity => _gravity;

    public bool UseRaycast => _useRaycast;

    public int RaycastMask => _raycastMask;

    public bool RotateAlongVelocity => _rotateAlongVelocity;

    public Vector3 LocalRotationPerSecond => _localRotationPerSecond;

    public float VerticalAnglePowerCoefficient => _verticalAnglePowerCoefficient;

    public ObjectTemplate? ImpactEffectPrefab => _impactEffectPrefab;

    public ObjectTemplate? ProjectileDebrisPrefab => _projectileDebrisPrefab;

    public ImpactConfig ImpactConfig => _impactConfig;

    /// <summary>1 for a level shot up to the coefficient straight up or down, linear in the elevation.</summary>
    public float PowerMultiplier(Vector3 unitDirection)
    {
        float elevation = MathF.Asin(Math.Clamp(unitDirection.Y, -1f, 1f)) * 180f / MathF.PI;
        return 1f + (MathF.Min(MathF.Abs(elevation) / 90f, 1f) * (_verticalAnglePowerCoefficient - 1f));
    }
}
