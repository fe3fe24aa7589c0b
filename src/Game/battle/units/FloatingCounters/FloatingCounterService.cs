using System.Numerics;

namespace Fenrook.Battle.FloatingCounters;

/// <summary>Stand-in for the floating numbers until they land: it counts what would be shown.</summary>
public sealed class FloatingCounterService
{
    public int DamageShown { get; private set; }

    public int HealShown { get; private set; }

    public float LastValue { get; private set; }

    public void ShowDamage(float damage, Vector3 worldPosition)
    {
        DamageShown++;
        LastValue = damage;
    }

    public void ShowHeal(float amount, Vector3 worldPosition)
    {
        HealShown++;
        LastValue = amount;
    }
}
