/*
 * Keeps the last rotation and angles a character was given and counts its starts and stops, so a
 * test can tell a repeated call from a single one.
 */
using System.Numerics;
using Fenrook.Battle.Characters;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>Records the aiming pose calls a character gets.</summary>
internal sealed class FakeCharacter : IAimingCharacter
{
    public bool IsAiming { get; private set; }

    public Quaternion StartRotation { get; private set; }

    public (float H, float V) Angles { get; private set; }

    public int StartCount { get; private set; }

    public int StopCount { get; private set; }

    public void StartAiming(Quaternion rotation)
    {
        IsAiming = true;
        StartRotation = rotation;
        StartCount++;
    }

    public void UpdateAiming(float horizontalAngle, float verticalAngle) => Angles = (horizontalAngle, verticalAngle);

    /// <summary>
    /// Clears the flag at once, without a delay, and counts the call even if no aim was running.
    /// </summary>
    public void DelayStopAiming()
    {
        IsAiming = false;
        StopCount++;
    }
}
