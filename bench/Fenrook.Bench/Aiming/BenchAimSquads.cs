/*
 * Supplies in-memory squads to the aim service and the bot, with fixed tuning values in place of
 * loaded configuration. Add files each squad under its team, and the lookup methods read those
 * same lists, so the order of adding decides which enemy is targeted. A squad acts as its own
 * squad, character and projectile configuration, and its characters only store the angles they are
 * given.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Bench.Aiming;

/// <summary>The squads and characters the aiming benchmarks aim with, until the real ones land.</summary>
internal sealed class BenchAimSquads : IAimingSquadService
{
    /// <summary>
    /// Both teams get a list up front, so Add and TryGetSquads can index without checking. A team
    /// value outside these two would throw KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<Team, List<IAimingSquad>> _squads = new() { [Team.Player] = [], [Team.Enemy] = [] };

    public Squad Add(Team team, Vector3 position, float yaw, int characters)
    {
        var squad = new Squad(team, position, yaw, characters);
        _squads[team].Add(squad);
        return squad;
    }

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IAimingSquad>? squads)
    {
        // Returns the live list, not a copy, so squads added later show up in it. The result is
        // true even when the team has no squads, so callers may receive an empty list.
        squads = _squads[team];
        return true;
    }

    /// <summary>
    /// Only a player squad gets a target: the enemy squad added last. An enemy squad, or a player
    /// squad with no enemies present, gets null.
    /// </summary>
    public IAimingSquad? GetTargetEnemySquad(IAimingSquad squad) => squad.Team == Team.Player && _squads[Team.Enemy].Count > 0 ? _squads[Team.Enemy][^1] : null;

    /// <summary>
    /// The config properties return this same object, so one allocation per squad covers all of its
    /// configuration and the values cannot differ between the interfaces.
    /// </summary>
    internal sealed class Squad : IAimingSquad, IAimingSquadConfig, IAimingCharacterConfig, IAimingProjectileRecord
    {
        private readonly List<IAimingCharacter> _characters = [];

        public Squad(Team team, Vector3 position, float yaw, int characters)
        {
            Team = team;
            CenterTransform = new SceneObject("Centre").Transform;
            CenterTransform.Position = position;
            // The yaw turns the squad about the vertical axis only. The benchmark gives the player
            // 20 and the enemies about 180, so the two sides roughly face each other.
            CenterTransform.Rotation = Rotations.Euler(0f, yaw, 0f);
            for (int i = 0; i < characters; i++)
            {
                _characters.Add(new Character());
            }
        }

        public Team Team { get; }

        public Transform CenterTransform { get; }

        public float MinHorizontalAimingAngle => -25f;

        public float MaxHorizontalAimingAngle => 25f;

        /// <summary>
        /// Only player squads are held to the -25 to 25 range above; enemy squads report the same
        /// numbers but say that they do not apply.
        /// </summary>
        public bool HasHorizontalAimingLimits => Team == Team.Player;

        public AimingAngleConfig VerticalAiming { get; } = new(new Vector2(5f, 35f), new Vector2(20f, 70f), 40f);

        public IAimingCharacterConfig? CharacterConfig => this;

        public IAimingSquadConfig? SquadConfig => this;

        public AimingCameraConfig? AimingCameraConfig => null;

        public int CharactersCount => _characters.Count;

        public Vector3 AimDirection { get; set; }

        public float MinCameraPan => -15f;

        public float MaxCameraPan => 15f;

        public IAimingProjectileRecord? ProjectileConfig => this;

        public float Power => 15f;

        public float Gravity => 9.81f;

        public float VerticalAnglePowerCoefficient => 1.5f;

        public Vector3 GetCenterPosition() => CenterTransform.Position;

        public IReadOnlyList<IAimingCharacter> GetCharacters() => _characters;
    }

    private sealed class Character : IAimingCharacter
    {
        private float _h;
        private float _v;

        public void StartAiming(Quaternion rotation)
        {
        }

        public void UpdateAiming(float horizontalAngle, float verticalAngle)
        {
            _h = horizontalAngle;
            _v = verticalAngle;
        }

        public void DelayStopAiming() => _h = _v;
    }
}
