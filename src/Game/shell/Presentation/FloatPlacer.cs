/*
 * Carries a single number to and from a vector property of a transform, which Target and Global
 * select, while Along selects the component. Apply fetches the whole vector through GetVector,
 * replaces the chosen component and stores the result through SetVector. No transform is
 * remembered between calls, so a changed setting takes effect at the next read or write.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Presentation;

/// <summary>Writes a number into one axis (or all three) of a transform's position, Euler angles or scale, local or world.</summary>
public sealed class FloatPlacer
{
    public enum Place
    {
        Position = 0,

        /// <summary>Euler angles in degrees.</summary>
        Angle = 1,
        Scale = 2,
    }

    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
        All = 3,
    }

    public Place Target { get; set; } = Place.Position;

    public Axis Along { get; set; } = Axis.X;

    /// <summary>World values instead of local ones; a world scale cannot be written.</summary>
    public bool Global { get; set; }

    /// <summary>The chosen property's component for the axis (x for X and All).</summary>
    public float GetNumber(Transform transform)
    {
        // Under All a scale of (1, 2, 3) reads as 1, and applying that number again gives (1, 1,
        // 1).
        var v = GetVector(transform);
        return Along switch
        {
            Axis.X or Axis.All => v.X,
            Axis.Y => v.Y,
            Axis.Z => v.Z,
            _ => throw new ArgumentOutOfRangeException(nameof(Along), Along, "Unknown axis."),
        };
    }

    /// <summary>
    /// With Along at Y, a position of (1, 2, 3) and the number 5 become (1, 5, 3); with All they
    /// become (5, 5, 5).
    /// </summary>
    public void Apply(Transform transform, float number)
    {
        // Read afresh on every call, so the axes not driven here keep whatever values they have
        // now.
        var v = GetVector(transform);
        switch (Along)
        {
            case Axis.X:
                v.X = number;
                break;
            case Axis.Y:
                v.Y = number;
                break;
            case Axis.Z:
                v.Z = number;
                break;
            case Axis.All:
                v = new Vector3(number);
                break;
            default:
                // Thrown before SetVector is reached, so the transform stays as it was.
                throw new ArgumentOutOfRangeException(nameof(Along), Along, "Unknown axis.");
        }

        SetVector(transform, v.X, v.Y, v.Z);
    }

    public Vector3 GetVector(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Target switch
        {
            Place.Position => Global ? transform.Position : transform.LocalPosition,
            Place.Angle => Global ? transform.EulerAngles : transform.LocalEulerAngles,
            Place.Scale => Global ? transform.LossyScale : transform.LocalScale,
            _ => throw new ArgumentOutOfRangeException(nameof(Target), Target, "Unknown place."),
        };
    }

    public void SetVector(Transform transform, float x, float y, float z)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var v = new Vector3(x, y, z);
        // Cases are tried in order, so an unguarded case is reached only when Global is false.
        switch (Target)
        {
            case Place.Position when Global:
                transform.Position = v;
                break;
            case Place.Position:
                transform.LocalPosition = v;
                break;
            case Place.Angle when Global:
                transform.EulerAngles = v;
                break;
            case Place.Angle:
                transform.LocalEulerAngles = v;
                break;
            case Place.Scale when Global:
                // The world scale is read-only.
                break;
            case Place.Scale:
                transform.LocalScale = v;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Target), Target, "Unknown place.");
        }
    }
}
