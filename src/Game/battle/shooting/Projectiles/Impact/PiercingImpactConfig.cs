/*
 * Holds the immutable settings for a projectile that passes through its targets. They fall into
 * three groups that PiercingImpact uses at different moments: the one-time hit, the slowing and
 * ending of the flight, and the repeated carving during contact. Create gives each projectile its
 * own impact, which is needed because the hit set, flags and timer belong to one flight.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Terrain;
using Fenrook.Haptic;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>Passes through, hits each damageable once, slows after its first hit and keeps carving while it grinds along.</summary>
public sealed class PiercingImpactConfig : ImpactConfig
{
    private readonly float _damage = 10f;
    private readonly float _impulseForce = 5f;
    private readonly float _upwardModifier = 0f;
    /// <summary>
    /// Serves twice: total speed must reach it to arm the projectile, and dropping below it after a
    /// hit ends the flight.
    /// </summary>
    private readonly float _velocityThreshold = 0.5f;
    /// <summary>
    /// Overwrites the body's drag at the first impact; it is what brings the speed down towards the
    /// ending threshold.
    /// </summary>
    private readonly float _dragAfterFirstCollision = 2f;
    private readonly float _angularDragAfterFirstCollision = 0.5f;
    private readonly TerraformingImpactInfo _terraformingImpactInfo = default;
    private readonly TerraformingImpactInfo _continuousTerraformingImpactInfo = default;
    /// <summary>
    /// Compared with horizontal speed only. It also sets the depth scale, which is full at twice
    /// this value, so 10 by default.
    /// </summary>
    private readonly float _continuousTerraformingVelocityThreshold = 5f;
    /// <summary>
    /// Minimum time between carvings, in seconds of physics time; 0.1 allows about ten per second.
    /// </summary>
    private readonly float _continuousTerraformingTickInterval = 0.1f;
    private readonly CameraShakePresetType _cameraShakePresetType = CameraShakePresetType.Light;
    private readonly HapticType _hapticType = HapticType.Selection;

    public PiercingImpactConfig()
    {
    }

    /// <summary>
    /// Push, drag and the continuous carving limits are not parameters and keep their field
    /// defaults.
    /// </summary>
    public PiercingImpactConfig(TerraformingImpactInfo terraformingImpactInfo, TerraformingImpactInfo continuousTerraformingImpactInfo, float damage = 10f, float velocityThreshold = 0.5f)
    {
        _terraformingImpactInfo = terraformingImpactInfo;
        _continuousTerraformingImpactInfo = continuousTerraformingImpactInfo;
        _damage = damage;
        _velocityThreshold = velocityThreshold;
    }

    public float Damage => _damage;

    public float ImpulseForce => _impulseForce;

    public float UpwardModifier => _upwardModifier;

    public float VelocityThreshold => _velocityThreshold;

    public float DragAfterFirstCollision => _dragAfterFirstCollision;

    public float AngularDragAfterFirstCollision => _angularDragAfterFirstCollision;

    /// <summary>
    /// Sent with the damage of a first hit on a target, at full depth whatever the speed.
    /// </summary>
    public TerraformingImpactInfo TerraformingImpactInfo => _terraformingImpactInfo;

    /// <summary>
    /// Sent during lasting contact, with its depth scaled by horizontal speed.
    /// </summary>
    public TerraformingImpactInfo ContinuousTerraformingImpactInfo => _continuousTerraformingImpactInfo;

    public float ContinuousTerraformingVelocityThreshold => _continuousTerraformingVelocityThreshold;

    public float ContinuousTerraformingTickInterval => _continuousTerraformingTickInterval;

    /// <summary>A piercing projectile never ends on a hit by itself.</summary>
    public override bool ShouldDestroyOnCollision => false;

    public override CameraShakePresetType CameraShakePresetType => _cameraShakePresetType;

    public override HapticType HapticType => _hapticType;

    /// <summary>
    /// The shooter's team is not passed on, so the impact does not spare targets by team.
    /// </summary>
    public override IProjectileImpact Create(DamageableMapperService damageableMapper, Team shooterTeam) => new PiercingImpact(this, damageableMapper);
}
