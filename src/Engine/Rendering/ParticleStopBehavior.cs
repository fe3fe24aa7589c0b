namespace Fenrook.Engine;

/// <summary>What stopping a particle system does to the particles already alive.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Emission ends; live particles finish their lives.</summary>
    StopEmitting,

    /// <summary>Emission ends and live particles vanish at once.</summary>
    StopEmittingAndClear,
}
