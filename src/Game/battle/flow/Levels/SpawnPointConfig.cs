using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Levels;

/// <summary>One squad spawn point of a level: where it stands, the squad placed there from the start, its aiming limits and camera.</summary>
public sealed class SpawnPointConfig
{
    /// <summary>Length of the aiming-limit rays drawn for authors.</summary>
    public const float AimingRayLength = 200f;

    private readonly Transform? _transform;
    private readonly bool _isPreSpawned;
    private readonly SquadConfig? _squadConfig;
    private readonly int _preSpawnedAmount = 1;
    private readonly float _minHorizontalAimingAngle = -25f;
    private readonly float _maxHorizontalAimingAngle = 25f;
    private readonly AimingCameraConfig? _aimingCameraConfig;

    public SpawnPointConfig(
        Transform? transform,
        bool isPreSpawned = false,
        SquadConfig? squadConfig = null,
        int preSpawnedAmount = 1,
        float minHorizontalAimingAngle = -25f,
        float maxHorizontalAimingAngle = 25f,
        AimingCameraConfig? aimingCameraConfig = null)
    {
        _transform = transform;
        _isPreSpawned = isPreSpawned;
        _squadConfig = squadConfig;
        _preSpawnedAmount = preSpawnedAmount;
        _minHorizontalAimingAngle = minHorizontalAimingAngle;
        _maxHorizontalAimingAngle = maxHorizontalAimingAngle;
        _aimingCameraConfig = aimingCameraConfig;
    }

    public Transform? Transform => _transform;

    /// <summary>A squad stands here from the start.</summary>
    public bool IsPreSpawned => _isPreSpawned;

    public SquadConfig? SquadConfig => _squadConfig;

    /// <summary>Characters of the pre-placed squad.</summary>
    public int PreSpawnedAmount => _preSpawnedAmount;

    public float MinHorizontalAimingAngle => _minHorizontalAimingAngle;

    public float MaxHorizontalAimingAngle => _maxHorizontalAimingAngle;

    public AimingCameraConfig? AimingCameraConfig => _aimingCameraConfig;
}
