using Fenrook.Battle.Damage;

namespace Fenrook.Game.Tests.Battle.Units;

/// <summary>A damageable that only records the hits it takes.</summary>
internal sealed class RecordingDamageable(string name = "target") : IDamageable
{
    public List<DamageInfo> Hits { get; } = [];

    public void TakeDamage(DamageInfo damageInfo) => Hits.Add(damageInfo);

    public override string ToString() => name;
}
