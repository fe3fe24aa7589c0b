/*
 * Supplies the aiming service with two fixed squads facing each other 20 units apart along Z. The
 * service asks for a team's squads or for a squad's target, and gets Player or Enemy back. A Squad
 * also serves as its own character, squad and projectile config, so the numbers that shape the aim
 * sit together in one class.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Window.Tests.Aiming;

/// <summary>A player squad and its target for the aiming screenshot, until the real squads land.</summary>
internal sealed class WindowAimSquads : IAimingSquadService
{
    public WindowAimSquads()
    {
        Player = new Squad(Team.Player, new Vector3(0f, 0.5f, 0f));
        Enemy = new Squad(Team.Enemy, new Vector3(0f, 0.5f, 20f));
    }

    public Squad Player { get; }

    public Squad Enemy { get; }

    /// <summary>
    /// Succeeds for either team with a list of one; a team other than Player gets the enemy squad.
    /// </summary>
    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IAimingSquad>? squads)
    {
        squads = [team == Team.Player ? Player : Enemy];
        return true;
    }

    /// <summary>
    /// Targeting goes one way: the player's squad aims at the enemy, and the enemy has no target.
    /// </summary>
    public IAimingSquad? GetTargetEnemySquad(IAimingSquad squad) => squad.Team == Team.Player ? Enemy : null;

    /// <summary>
    /// Creating a squad also creates a scene object for its centre, so the test builds the squads
    /// while its engine is running.
    /// </summary>
    internal sealed class Squad(Team team, Vector3 position) : IAimingSquad, IAimingSquadConfig, IAimingCharacterConfig, IAimingProjectileRecord
    {
        private readonly Transform _centre = Centre(position);
        private readonly IAimingCharacter[] _characters = [new Figure()];

        public Team Team { get; } = team;

        public Transform CenterTransform => _centre;

        public float MinHorizontalAimingAngle => -25f;

        public float MaxHorizontalAimingAngle => 25f;

        /// <summary>
        /// Both squads report the range of -25 to 25 degrees, but only the player's declares that
        /// it has limits.
        /// </summary>
        public bool HasHorizontalAimingLimits => Team == Team.Player;

        public AimingAngleConfig VerticalAiming { get; } = new(new Vector2(5f, 35f), new Vector2(20f, 70f), 40f);

        /// <summary>
        /// This and the two similar properties return the squad itself, so a change to a value
        /// below shows through whichever interface reads it.
        /// </summary>
        public IAimingCharacterConfig? CharacterConfig => this;

        public IAimingSquadConfig? SquadConfig => this;

        public AimingCameraConfig? AimingCameraConfig => null;

        public int CharactersCount => _characters.Length;

        public Vector3 AimDirection { get; set; }

        public float MinCameraPan => -15f;

        public float MaxCameraPan => 15f;

        public IAimingProjectileRecord? ProjectileConfig => this;

        public float Power => 15f;

        public float Gravity => 9.81f;

        public float VerticalAnglePowerCoefficient => 1.5f;

        public Vector3 GetCenterPosition() => _centre.Position;

        public IReadOnlyList<IAimingCharacter> GetCharacters() => _characters;

        /// <summary>
        /// Ignores the aiming calls, since the test looks at the balls and the texts and not at a
        /// character's pose.
        /// </summary>
        private sealed class Figure : IAimingCharacter
        {
            public void StartAiming(Quaternion rotation)
            {
            }

            public void UpdateAiming(float horizontalAngle, float verticalAngle)
            {
            }

            public void DelayStopAiming()
            {
            }
        }

        private static Transform Centre(Vector3 position)
        {
            var t = new SceneObject("Centre").Transform;
            t.Position = position;
            return t;
        }
    }
}
