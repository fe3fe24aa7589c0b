using System.Numerics;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The aim's shared formulas, so that the aim service, the bot and the shot agree.</summary>
public static class AimMath
{
    public const float DirectionEpsilon = 0.00001f;

    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The squad-frame direction of the two angles; zero when degenerate.</summary>
    public static Vector3 CalculateAimDirection(float horizontalAngle, float verticalAngle)
    {
        float h = horizontalAngle * Deg2Rad;
        float v = verticalAngle * Deg2Rad;
        var d = new Vector3(MathF.Sin(h) * MathF.Cos(v), MathF.Sin(v), MathF.Cos(h) * MathF.Cos(v));
        return NormalizeOrZero(d);
    }

    /// <summary>Forward turned by the horizontal angle about up, then tilted: the same numbers as <see cref="CalculateAimDirection"/>.</summary>
    public static Vector3 CalculateAimDirectionGlobal(float horizontalAngle, float verticalAngle)
    {
        float h = horizontalAngle * Deg2Rad;
        float v = verticalAngle * Deg2Rad;
        var turned = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        return NormalizeOrZero(new Vector3(turned.X * MathF.Cos(v), MathF.Sin(v), turned.Z * MathF.Cos(v)));
    }

    /// <summary>A squad-frame direction in the world, by the heading (on the ground plane) of the rotation.</summary>
    public static Vector3 TransformLocalDirectionToWorld(Vector3 local, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var f = NormalizeOrZero(new Vector3(forward.X, 0f, forward.Z));
        var r = Vector3.Cross(Vector3.UnitY, f);
        return NormalizeOrZero((r * local.X) + (Vector3.UnitY * local.Y) + (f * local.Z));
    }

    /// <summary>1 + min(|V| / 90, 1) × (coefficient − 1); 1 without a record.</summary>
    public static float CalculatePowerMultiplier(float verticalAngle, IAimingProjectileRecord? record) =>
        record is null ? 1f : 1f + (MathF.Min(MathF.Abs(verticalAngle) / 90f, 1f) * (record.VerticalAnglePowerCoefficient - 1f));

    /// <summary>The 3D distance from the squad's centre to the nearest squad of the other side; 0 when there is none.</summary>
    public static float GetDistanceToClosestOpposingSquad(IAimingSquad squad, IAimingSquadService squadService)
    {
        var other = squad.Team == Team.Player ? Team.Enemy : Team.Player;
        if (!squadService.TryGetSquads(other, out var squads) || squads.Count == 0)
        {
            return 0f;
        }

        var centre = squad.GetCenterPosition();
        float best = float.MaxValue;
        for (int i = 0; i < squads.Count; i++)
        {
            best = MathF.Min(best, Vector3.Distance(centre, squads[i].GetCenterPosition()));
        }

        return best;
    }

    public static Vector3 NormalizeOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > DirectionEpsilon ? v / length : Vector3.Zero;
    }
}
