using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>
/// A squad's authored settings: its side, character type, death effect, vertical aiming ranges,
/// formations and spacing, and the camera pan range. The character view reference joins it with
/// the character views.
/// </summary>
public sealed class SquadConfig : ConfigAsset
{
    private readonly Team _team = Team.Player;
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

    /// <summary>A squad made in code; the catalog names it when added.</summary>
    public SquadConfig(Team team, CharacterConfig? characterConfig, SquadCharacterPlacement?[]? characterPlacements, Vector2 globalSpacing)
    {
        _team = team;
        _characterConfig = characterConfig;
        _characterPlacements = characterPlacements;
        _globalSpacing = globalSpacing;
    }

    public Team Team => _team;

    public CharacterConfig? CharacterConfig => _characterConfig;

    public ObjectTemplate? DeathEffectPrefab => _deathEffectPrefab;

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
