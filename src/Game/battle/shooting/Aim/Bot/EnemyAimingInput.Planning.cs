/*
 * Plans the bot's shot as a horizontal and a vertical value between 0 and 1. Init first asks
 * GetPlayerSquadTarget for a squad, then CalculateAngleToTarget turns its position into a bearing
 * and, by trying out flights, into an elevation, and adds a random miss to both. The planning
 * methods rely on a current squad being set, which a non-null target guarantees.
 */
using System.Numerics;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

public sealed partial class EnemyAimingInput
{
    private const float Rad2Deg = 57.29578f;

    /// <summary>
    /// Null without a current squad or player squads, or when Biggest finds only empty ones; Init
    /// then aims at the middle. The selection helpers rely on the list being non-empty.
    /// </summary>
    internal IAimingSquad? GetPlayerSquadTarget()
    {
        if (_currentSquad is null || !_squadService.TryGetSquads(Team.Player, out var squads) || squads.Count == 0)
        {
            return null;
        }

        return _config.TargetingStrategy switch
        {
            EnemyTargetingStrategy.Random => squads[GameRandom.Range(0, squads.Count)],
            EnemyTargetingStrategy.Cycle => GetCycleSquad(squads),
            EnemyTargetingStrategy.Biggest => GetBiggestSquad(squads),
            EnemyTargetingStrategy.Smallest => GetSmallestSquad(squads),
            _ => GetClosestSquad(squads, _currentSquad.GetCenterPosition()),
        };
    }

    /// <summary>
    /// The bearing is measured on the ground plane from the squad's forward; forward +Z and a
    /// target towards +X give +90 degrees. With limits of -60 and 60, a bearing of 30 becomes (30 +
    /// 60) / 120 = 0.75.
    /// </summary>
    internal Vector2 CalculateAngleToTarget(IAimingSquad target)
    {
        var squad = _currentSquad!;
        var c = squad.GetCenterPosition();
        var t = target.GetCenterPosition();
        var toTarget = new Vector3(t.X - c.X, 0f, t.Z - c.Z);
        float distance = toTarget.Length();
        // Squads at the same spot give a zero vector, and thus angle 0, instead of a division by
        // zero.
        toTarget = distance > AimMath.DirectionEpsilon ? toTarget / distance : Vector3.Zero;
        var forward = squad.CenterTransform.Forward;
        var f = AimMath.NormalizeOrZero(new Vector3(forward.X, 0f, forward.Z));
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(f, toTarget), Vector3.UnitY), Vector3.Dot(f, toTarget)) * Rad2Deg;
        float range = squad.MaxHorizontalAimingAngle - squad.MinHorizontalAimingAngle;
        float h = range <= 0f ? 0.5f : Math.Clamp((angle - squad.MinHorizontalAimingAngle) / range, 0f, 1f);
        float v = FindVerticalAnglePercentageForDistance(distance + _config.DistanceShift);
        float hd = ApplyRandomDeviation(h, _config.HorizontalDeviationMinMax);
        float vd = ApplyRandomDeviation(v, _config.VerticalDeviationMinMax);
        return new Vector2(hd, vd);
    }

    /// <summary>
    /// The vertical value whose flight to the ground covers the distance. Candidates become angles
    /// with the distance the aim service will use (to the nearest opposing squad), so that the angle
    /// fired is the angle planned.
    /// </summary>
    internal float FindVerticalAnglePercentageForDistance(float distance)
    {
        var squad = _currentSquad!;
        var record = squad.CharacterConfig?.ProjectileConfig;
        if (record is null)
        {
            return 0.5f;
        }

        float h0 = squad.GetCenterPosition().Y;
        float power = record.Power;
        float g = record.Gravity;
        float angleDistance = AimMath.GetDistanceToClosestOpposingSquad(squad, _squadService);
        float previousRange = 0f;
        // Takes the first pair of steps whose ranges enclose the distance while rising, then the
        // nearer of the two: for distance 10, with 9.8 at 0.30 and 10.5 at 0.31, the result is
        // 0.30.
        for (float v = 0f; v <= 1f; v += 0.01f)
        {
            float r = CalculateProjectileDistance(squad.VerticalAiming.LerpAngle(v, angleDistance), power, g, h0, record);
            // At v = 0 there is no earlier range yet, only the initial 0.
            if (v != 0f && previousRange < distance && distance <= r)
            {
                return distance - previousRange < r - distance ? v - 0.01f : v;
            }

            previousRange = r;
        }

        // No rising pair encloses the distance, for example because it is out of reach.
        return 0.5f;
    }

    /// <summary>The horizontal range of a drag-free flight from the height down to 0.</summary>
    internal static float CalculateProjectileDistance(float verticalAngleDegrees, float power, float gravity, float startHeight, IAimingProjectileRecord? record = null)
    {
        // A range of 0 at each angle makes the search above fall back to 0.5.
        if (gravity <= 0f)
        {
            return 0f;
        }

        float a = verticalAngleDegrees / Rad2Deg;
        float speed = power * AimMath.CalculatePowerMultiplier(verticalAngleDegrees, record);
        // Horizontal speed times flight time: 45 degrees, speed 10, gravity 10 and height 0 give
        // 7.07 * 1.414, about 10.
        return MathF.Cos(a) * speed * CalculateFlightTimeToGround(startHeight, MathF.Sin(a) * speed, gravity);
    }

    internal static float ApplyRandomDeviation(float x, Vector2 minMax)
    {
        float sign;
        // Near the middle the side is random. Near an edge the sign points inwards, so the clamp
        // doesn't swallow the deviation: 0.95 with 0.1 becomes 0.85.
        if (MathF.Abs(x - 0.5f) < 0.4f)
        {
            sign = GameRandom.Value <= 0.5f ? -1f : 1f;
        }
        else
        {
            sign = x < 0.5f ? 1f : -1f;
        }

        float w = GameRandom.Range(minMax.X, minMax.Y);
        return Math.Clamp(x + (sign * w), 0f, 1f);
    }

    private static IAimingSquad GetClosestSquad(IReadOnlyList<IAimingSquad> squads, Vector3 centre)
    {
        var best = squads[0];
        float bestDistance = Vector3.Distance(centre, best.GetCenterPosition());
        for (int i = 1; i < squads.Count; i++)
        {
            float d = Vector3.Distance(centre, squads[i].GetCenterPosition());
            if (d < bestDistance)
            {
                best = squads[i];
                bestDistance = d;
            }
        }

        return best;
    }

    private static IAimingSquad GetCycleSquad(IReadOnlyList<IAimingSquad> squads)
    {
        // The index can equal the count after the last squad, or exceed it once squads are lost,
        // so it is wrapped before the read. Two squads give 0, 1, 0.
        if (_cycleIndex >= squads.Count)
        {
            _cycleIndex = 0;
        }

        return squads[_cycleIndex++];
    }

    private static IAimingSquad? GetBiggestSquad(IReadOnlyList<IAimingSquad> squads)
    {
        IAimingSquad? best = null;
        for (int i = 0; i < squads.Count; i++)
        {
            int count = squads[i].CharactersCount;
            // Empty squads are skipped, and a tie keeps the earlier squad.
            if (count > 0 && (best is null || count > best.CharactersCount))
            {
                best = squads[i];
            }
        }

        return best;
    }

    private static IAimingSquad GetSmallestSquad(IReadOnlyList<IAimingSquad> squads)
    {
        var best = squads[0];
        for (int i = 1; i < squads.Count; i++)
        {
            if (squads[i].CharactersCount < best.CharactersCount)
            {
                best = squads[i];
            }
        }

        return best;
    }
}
