using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.HealthBar;

/// <summary>One registered bar and what it showed last.</summary>
public sealed class HealthBarContext
{
    public IHealthData HealthData = null!;
    public HealthBarView View = null!;

    /// <summary>The base sprite's width at registration.</summary>
    public float BaseWidth;
    public Vector3 AbsoluteFillStartPosition;
    public Vector3 DeltaFillStartPosition;

    /// <summary>Health seen at the last change.</summary>
    public float PreviousHealth;
    public Tween? CurrentDeltaTween;

    /// <summary>The running idle fade or death fade-out.</summary>
    public Tween? IdleFadeTween;

    /// <summary>The death fade-out has begun; final.</summary>
    public bool IsFadingOut;

    /// <summary>Hidden or idle.</summary>
    public bool IsIdle;

    /// <summary>Game time of the last drop in health, seconds.</summary>
    public float LastDamageTime;
}
