using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Squads;

/// <summary>A character as a heal card sees it: its maximum health and the heal contract.</summary>
public interface ICardHealTarget : IHealable
{
    float MaxHealth { get; }
}
