using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>What the developer menu uses of a fighter: its view (where a hit lands) and its damage operation.</summary>
public interface ICharacter : IDamageable
{
    Component View { get; }
}
