using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Characters;

/// <summary>What the shots use of a character until the character lands: its side and its identity.</summary>
public interface ICharacter : IDamageable
{
    Team Team { get; }

    /// <summary>The name of the character config's id, or null.</summary>
    string? CharacterId { get; }
}
