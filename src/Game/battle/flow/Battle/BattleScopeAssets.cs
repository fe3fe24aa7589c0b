/*
 * Carries the authored objects from the scene's builder to BattleLifetimeScope.Author, which
 * copies each property into a field. The required members must be named in the object initialiser
 * or the builder does not compile, and the scope checks them again for null when it registers
 * them. The others may be left out, and the scope copes with each in its own way.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Squads;
using Fenrook.Levels;
using Fenrook.Matchmaking;
using Prototypes.Tarnby;

namespace Fenrook.Battle;

/// <summary>What the battle scene's builder hands its scope: the authored configs, templates and the camera set-up.</summary>
public sealed class BattleScopeAssets
{
    public required BattleCameraSetup BattleCameraSetup { get; init; }

    public required MatchmakingConfig MatchmakingConfig { get; init; }

    public required SquadsCollectionConfig SquadsCollectionConfig { get; init; }

    public required LevelListConfig LevelListConfig { get; init; }

    public required CameraConfig CameraConfig { get; init; }

#pragma warning disable CA1819 // Registered as the array it is.
    /// <summary>
    /// Left out, it is an empty array, which the scope registers like any other.
    /// </summary>
    public AimingInputConfig[] PlayerAimingInputConfigs { get; init; } = [];
#pragma warning restore CA1819

    public required HealthBarView HealthBarPrefab { get; init; }

    public required HealthBarConfig HealthBarConfig { get; init; }

    public required FloatingCounterView FloatingCounterPrefab { get; init; }

    public required FloatingCounterConfig FloatingCounterConfig { get; init; }

    public required CollisionDamageConfig CollisionDamageConfig { get; init; }

    /// <summary>
    /// When null, the scope makes no registration for this type; the same holds for CardsConfig.
    /// </summary>
    public AimingCameraConfig? AimingCharacterConfig { get; init; }

    public CardsConfig? CardsConfig { get; init; }

    public required CharacterUnlockConfig CharacterUnlockConfig { get; init; }

    public required CommonVisualEffectsConfig CommonVisualEffectsConfig { get; init; }

    public required SquadSlotView SquadSlotViewPrefab { get; init; }

    /// <summary>
    /// Never registered itself: the scope passes it, null or not, to the TrajectoryController its
    /// factory makes, together with the tutorial view.
    /// </summary>
    public TrajectoryView? TrajectoryView { get; init; }

    public TrajectoryView? TutorialTrajectoryView { get; init; }
}
