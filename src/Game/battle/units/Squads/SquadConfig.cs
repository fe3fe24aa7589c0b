using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>
/// A squad's authored settings: its side, character type and view template, death effect, vertical
/// aiming ranges, formations and spacing, and the camera pan range.
/// </summary>
public sealed class SquadConfig : ConfigAsset
{
    private readonly Team _team = Team.Player;
    private readonly ComponentReferenceCharacterView? _prefabReference = null;
    private readonly CharacterConfig? _characterConfig = null;
    private readonly ObjectTemplate? _deathEffectPrefab = null;
    private readonly AimingAngleConfig _verticalAiming = default;
    private readonly SquadCharacterPlacement?[]? _characterPlacements = [];
    private readonly Vector2 _globalSpacing = Vector2.Zero;
    private readonly float _minCameraPan = -15f;
    private readonly float _maxCameraPan = 15f;

    public SquadConfig()
    {
    }

    /// <summary>A squad made in code.</summary>
    public SquadConfig(Team team, CharacterConfig? characterConfig, SquadCharacterPlacement?[]? characterPlacements, Vector2 globalSpacing)
    {
        _team = team;
        _characterConfig = characterConfig;
        _characterPlacements = characterPlacements;
        _globalSpacing = globalSpacing;
    }

    /// <summary>A squad made in code, with its view template, death effect and aiming.</summary>
    public SquadConfig(
        Team team,
        CharacterConfig? characterConfig,
        SquadCharacterPlacement?[]? characterPlacements,
        Vector2 globalSpacing,
        ComponentReferenceCharacterView? prefabReference,
        ObjectTemplate? deathEffectPrefab = null,
        AimingAngleConfig verticalAiming = default)
        : this(team, characterConfig, characterPlacements, globalSpacing)
    {
        _prefabReference = prefabReference;
        _deathEffectPrefab = deathEffectPrefab;
        _verticalAiming = verticalAiming;
    }

    public Team Team => _team;

    public ComponentReferenceCharacterView? PrefabReference => _prefabReference;

    public CharacterConfig? CharacterConfig => _characterConfig;

    public ObjectTemplate? DeathEffectPrefab => _deathEffectPrefab;

    /// <summary>A copy: the struct is returned by value.</summary>
    public AimingAngleConfig VerticalAiming => _verticalAiming;

    public Vector2 GlobalSpacing => _globalSpacing;

    public float MinCameraPan => _minCameraPan;

    public float MaxCameraPan => _maxCameraPan;

    /// <summary>The first formation big enough for the count, else the last one; none for a count of 0 or less.</summary>
    public SquadCharacterPlacement? GetPlacementForCharacterCount(int characterCount)
    {
        if (_characterPlacements is not { Length: > 0 } placements || characterCount <= 0)
        {
            return null;
        }

        foreach (var placement in placements)
        {
            if (placement is not null && placement.GetTotalUnitsCount() >= characterCount)
            {
                return placement;
            }
        }

        return placements[^1];
    }
}
