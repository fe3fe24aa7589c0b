namespace Fenrook.Battle.Squads;

/// <summary>What aiming reads of a squad config: the yaw range of the centre's pan while aiming.</summary>
public interface IAimingSquadConfig
{
    /// <summary>Degrees; -15 by default.</summary>
    float MinCameraPan { get; }

    /// <summary>Degrees; 15 by default.</summary>
    float MaxCameraPan { get; }
}
