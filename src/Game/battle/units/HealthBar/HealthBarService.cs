using Fenrook.Engine;

namespace Fenrook.Battle.HealthBar;

/// <summary>Stand-in for the battle's health bars until the bars themselves land: it only keeps who is registered.</summary>
public sealed class HealthBarService
{
    private readonly Dictionary<Transform, IHealthData> _activeHealthBars = new(ReferenceEqualityComparer.Instance);

    public int Count => _activeHealthBars.Count;

    public void Register(Transform pivot, IHealthData healthData)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        ArgumentNullException.ThrowIfNull(healthData);
        _activeHealthBars[pivot] = healthData;
    }

    public void Unregister(Transform pivot)
    {
        if (pivot is not null)
        {
            _activeHealthBars.Remove(pivot);
        }
    }
}
