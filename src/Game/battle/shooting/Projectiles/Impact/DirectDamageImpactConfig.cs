using Fenrook.Battle.Cameras;
using Fenrook.Haptic;

namespace Fenrook.Battle.Projectiles.Impact;

public sealed class DirectDamageImpactConfig : ImpactConfig
{
    private readonly float _damage = 10f;
    private readonly float _impulseForce = 5f;
    private readonly float _upwardModifier = 0f;
    private readonly bool _shouldDestroyOnCollision = true;
    private readonly CameraShakePresetType _cameraShakePresetType = CameraShakePresetType.Light;
    private readonly HapticType _hapticType = HapticType.Selection;

    public float Damage => _damage;

    public float ImpulseForce => _impulseForce;

    public float UpwardModifier => _upwardModifier;

    public override bool ShouldDestroyOnCollision => _shouldDestroyOnCollision;

    public override CameraShakePresetType CameraShakePresetType => _cameraShakePresetType;

    public override HapticType HapticType => _hapticType;
}
