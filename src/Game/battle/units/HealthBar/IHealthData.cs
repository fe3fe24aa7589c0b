namespace Fenrook.Battle.HealthBar;

/// <summary>Current and maximum health, as the health bars read them.</summary>
public interface IHealthData
{
    float Health { get; }

    float MaxHealth { get; }
}
