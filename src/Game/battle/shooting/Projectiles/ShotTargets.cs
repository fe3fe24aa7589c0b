using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Ids;

namespace Fenrook.Battle.Projectiles;

/// <summary>What the shots need to know of a damageable that is a character: its side and its kind.</summary>
public static class ShotTargets
{
    /// <summary>The side of a character (the battle's own or a stand-in); false for props and the terrain.</summary>
    public static bool TryGetTeam(IDamageable damageable, out Team team)
    {
        switch (damageable)
        {
            case Character character:
                team = character.Team;
                return true;
            case ICharacter character:
                team = character.Team;
                return true;
            default:
                team = default;
                return false;
        }
    }

    /// <summary>The character config's id of a character, or null.</summary>
    public static CharacterId? CharacterIdOf(IDamageable damageable) => damageable switch
    {
        Character character => character.CharacterId,
        ICharacter character => character.CharacterId,
        _ => null,
    };

    /// <summary>Identifier assets are the same when they are one asset or share their name.</summary>
    public static bool SameId(Id? a, Id? b) => ReferenceEquals(a, b) || (a is not null && b is not null && a.Name == b.Name);
}
