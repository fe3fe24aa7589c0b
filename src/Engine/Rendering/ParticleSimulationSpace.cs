namespace Fenrook.Engine;

/// <summary>Where live particles are kept: moving with the system's object, or left in the world where they were emitted.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
