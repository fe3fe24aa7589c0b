using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>What the developer menu uses of a fighter: its view (where a hit lands) and its damage operation.</summary>
public interface ICharacter : IDamageable
{
    Component View { get; }

    /// <summary>The side the fighter is on.</summary>
    Team Team { get; }

    /// <summary>The character config's id, or null (impact sounds are chosen by it).</summary>
    CharacterId? CharacterId { get; }
}
