/*
 * Gives tests a squad whose aiming data can be changed at any time through plain setters, while
 * its position lives in a real scene transform.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>A squad on the field: a centre object, limits, a vertical range and fake characters.</summary>
internal sealed class FakeSquad : IAimingSquad
{
    private readonly List<IAimingCharacter> _characters = [];

    public FakeSquad(Team team, Vector3 position, float yaw = 0f, int characters = 3)
    {
        Team = team;
        CenterTransform = new SceneObject(team + "Centre").Transform;
        CenterTransform.Position = position;
        CenterTransform.Rotation = Rotations.Euler(0f, yaw, 0f);
        // Only player squads start with limits switched on; the angles themselves are -25 to 25
        // for both sides.
        HasHorizontalAimingLimits = team == Team.Player;
        for (int i = 0; i < characters; i++)
        {
            _characters.Add(new FakeCharacter());
        }
    }

    public Team Team { get; }

    public Transform CenterTransform { get; }

    public float MinHorizontalAimingAngle { get; set; } = -25f;

    public float MaxHorizontalAimingAngle { get; set; } = 25f;

    public bool HasHorizontalAimingLimits { get; set; }

    public AimingAngleConfig VerticalAiming { get; set; } = new(new Vector2(5f, 35f), new Vector2(20f, 70f), 40f);

    public IAimingCharacterConfig? CharacterConfig { get; set; } = new FakeProjectileRecord();

    public IAimingSquadConfig? SquadConfig { get; set; } = new FakeSquadConfig();

    public AimingCameraConfig? AimingCameraConfig { get; set; }

    public Vector3 AimDirection { get; set; }

    public int CharactersCount => _characters.Count;

    /// <summary>
    /// Builds a new list on each read. The cast holds because nothing but FakeCharacter is ever
    /// added.
    /// </summary>
    public IReadOnlyList<FakeCharacter> Characters => _characters.Cast<FakeCharacter>().ToList();

    public Vector3 GetCenterPosition() => CenterTransform.Position;

    /// <summary>
    /// Hands out the live list, so a caller that keeps it sees later changes by SetCharacterCount.
    /// </summary>
    public IReadOnlyList<IAimingCharacter> GetCharacters() => _characters;

    /// <summary>
    /// Replaces every character, even when the count stays the same: recorded poses and counts are
    /// lost, and references taken earlier no longer belong to the squad.
    /// </summary>
    public void SetCharacterCount(int count)
    {
        _characters.Clear();
        for (int i = 0; i < count; i++)
        {
            _characters.Add(new FakeCharacter());
        }
    }
}
